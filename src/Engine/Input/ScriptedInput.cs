using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;

namespace Tami.Engine.Input;

/// <summary>
/// Presses, drags and releases played at given times, for headless runs and tests. Points are in
/// world units and turned into screen positions through the main camera when they are due; a step is
/// reported at the start of the first frame whose clock has reached its time, so it is routed in that
/// same frame's input phase.
/// </summary>
public sealed class ScriptedInput : IRuntimeModule
{
    private readonly List<Step> _steps = new();
    private int _next;

    /// <param name="clock">The clock the step times refer to; the frame time when omitted.</param>
    public ScriptedInput(Func<double>? clock = null)
    {
        Clock = clock ?? (static () => Time.FrameTimeAsDouble);
    }

    public Func<double> Clock { get; }

    public int Priority => -100;

    public bool Finished => _next >= _steps.Count;

    /// <summary>Starts feeding steps to the frame loop.</summary>
    public ScriptedInput Install()
    {
        Runtime.RegisterModule(this);
        EventSystem.Install();
        return this;
    }

    public ScriptedInput At(double time, PointerPhase phase, Vector2 world, int pointerId = 0)
    {
        int i = _steps.Count;
        while (i > 0 && _steps[i - 1].Time > time)
        {
            i--;
        }
        _steps.Insert(Math.Max(i, _next), new Step(time, phase, world, pointerId));
        return this;
    }

    /// <summary>A press and release at one point, <paramref name="hold"/> seconds apart.</summary>
    public ScriptedInput Tap(double time, Vector2 world, double hold = 0.05, int pointerId = 0) =>
        At(time, PointerPhase.Down, world, pointerId).At(time + hold, PointerPhase.Up, world, pointerId);

    /// <summary>A press at <paramref name="from"/>, moves along the straight line and a release at <paramref name="to"/>.</summary>
    public ScriptedInput Drag(double time, Vector2 from, Vector2 to, double duration, int moves = 8, int pointerId = 0)
    {
        At(time, PointerPhase.Down, from, pointerId);
        for (int k = 1; k <= moves; k++)
        {
            float f = (float)k / moves;
            At(time + (duration * f), PointerPhase.Move, Vector2.Lerp(from, to, f), pointerId);
        }
        return At(time + duration + 1e-6, PointerPhase.Up, to, pointerId);
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.FrameStart)
        {
            return;
        }
        double now = Clock();
        while (_next < _steps.Count && _steps[_next].Time <= now + 1e-9)
        {
            Step s = _steps[_next++];
            Camera? camera = Camera.Main;
            Vector2 screen = camera?.WorldToScreenPoint(new Vector3(s.World, 0f)) ?? s.World;
            Input.Report(s.Phase, s.PointerId, screen);
        }
    }

    public void Reset()
    {
        _steps.Clear();
        _next = 0;
    }

    private readonly record struct Step(double Time, PointerPhase Phase, Vector2 World, int PointerId);
}
