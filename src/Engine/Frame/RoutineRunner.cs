using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;

namespace Tami.Engine.Frame;

/// <summary>
/// Steps routines: the first step runs inside the call that starts a routine, later steps after
/// Update (next frame and timed waits), after fixed steps and at the end of the frame.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();

    internal enum Pass
    {
        Fixed,
        Update,
        EndOfFrame,
    }

    public int Count => _routines.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is not null)
        {
            routine.IsFinished = true;
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].IsFinished = true;
            }
        }
    }

    public void Clear() => _routines.Clear();

    public void Run(Pass pass)
    {
        int frame = Time.FrameCount;
        // Routines started during this loop already took their first step and are skipped by the frame stamp.
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsFinished || !Due(r, pass, frame))
            {
                continue;
            }
            Step(r);
        }
        if (pass == Pass.EndOfFrame)
        {
            _routines.RemoveAll(static r => r.IsFinished);
        }
    }

    private static bool Due(Routine r, Pass pass, int frame)
    {
        object? waiting = r.Waiting;
        switch (pass)
        {
            case Pass.Fixed:
                return waiting is WaitForFixedUpdate;
            case Pass.EndOfFrame:
                return waiting is WaitForEndOfFrame;
        }
        if (r.LastStepFrame == frame)
        {
            return false;
        }
        switch (waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time.FrameTimeAsDouble >= r.WaitUntil;
            case AsyncOperation op:
                return op.IsDone;
            case Routine inner:
                return inner.IsFinished;
            case WaitForFixedUpdate:
            case WaitForEndOfFrame:
                return false;
            default:
                return true;
        }
    }

    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    private static void Step(Routine r)
    {
        r.LastStepFrame = Time.FrameCount;
        r.Waiting = null;
        while (!r.IsFinished)
        {
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy))
            {
                r.IsFinished = true;
                return;
            }
            IEnumerator top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, r.Owner);
                r.IsFinished = true;
                return;
            }
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.IsFinished = true;
                    return;
                }
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WaitUntil = Time.FrameTimeAsDouble + w.Seconds;
                    r.Waiting = w;
                    return;
                case AsyncOperation op:
                    if (op.IsDone)
                    {
                        continue;
                    }
                    r.Waiting = op;
                    return;
                case Routine inner:
                    if (inner.IsFinished)
                    {
                        continue;
                    }
                    r.Waiting = inner;
                    return;
                case WaitForEndOfFrame:
                case WaitForFixedUpdate:
                    r.Waiting = yielded;
                    return;
                case IEnumerator nested:
                    // Custom waits and nested routines run inside this routine; a wait that is already
                    // satisfied continues in the same frame.
                    r.Stack.Add(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
