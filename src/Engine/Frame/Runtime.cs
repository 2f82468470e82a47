using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;

namespace Tami.Engine.Frame;

/// <summary>
/// The frame loop and the owner of every live object. One frame (<see cref="Tick"/>):
/// clock → scene operations → starts → fixed steps (FixedUpdate, physics, fixed routines) → input →
/// starts → Update → routines → animation → starts → LateUpdate → drawing → end-of-frame routines →
/// destruction → frame end. Structural changes (destruction, scene loads) take effect only at the
/// points named here.
/// </summary>
public static partial class Runtime
{
    private static readonly PhaseList FixedList = new();
    private static readonly PhaseList UpdateList = new();
    private static readonly PhaseList LateList = new();
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<IRuntimeModule> Modules = new();
    private static readonly List<DataAsset> LiveAssets = new();

    internal static RoutineRunner Routines { get; } = new();

    public static ProjectSettings Settings { get; set; } = new();

    /// <summary>Number of frames run since the last reset.</summary>
    public static int FramesRun { get; private set; }

    /// <summary>Registers a module for the life of the process; registering twice does nothing.</summary>
    public static void RegisterModule(IRuntimeModule module)
    {
        if (Modules.Contains(module))
        {
            return;
        }
        int i = 0;
        while (i < Modules.Count && Modules[i].Priority <= module.Priority)
        {
            i++;
        }
        Modules.Insert(i, module);
    }

    /// <summary>
    /// Tears down every scene, object, routine and clock so that the next scenario starts clean.
    /// Modules are kept but told to reset.
    /// </summary>
    public static void Reset()
    {
        foreach (SceneData scene in LoadedScenes.ToArray())
        {
            DestroySceneObjects(scene);
        }
        foreach (DataAsset asset in LiveAssets.ToArray())
        {
            DestroyNow(asset);
        }
        LiveAssets.Clear();
        LoadedScenes.Clear();
        PendingOperations.Clear();
        ActiveScene = null;
        FixedList.Clear();
        UpdateList.Clear();
        LateList.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        Routines.Clear();
        Time.Reset();
        FramesRun = 0;
        Application.ResetState();
        SceneManager.ResetEvents();
        for (int i = 0; i < Modules.Count; i++)
        {
            Modules[i].Reset();
        }
        Time.FixedDeltaTime = Settings.FixedTimestep;
    }

    /// <summary>Runs one frame that advances the clock by <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Tick(double deltaSeconds)
    {
        AdvanceClock(deltaSeconds);
        RunModules(FramePhase.FrameStart);
        ProcessSceneOperations();
        RunStarts();

        double fixedDelta = Time.FixedDeltaTime;
        while (fixedDelta > 0 && Time.FixedTimeAsDouble + fixedDelta <= Time.FrameTimeAsDouble)
        {
            Time.FixedTimeAsDouble += fixedDelta;
            Time.InFixedTimeStep = true;
            RunPhase(FixedList, Behaviour.PhaseMask.Fixed);
            RunModules(FramePhase.FixedStep);
            Routines.Run(RoutineRunner.Pass.Fixed);
            Time.InFixedTimeStep = false;
            RunStarts();
        }

        RunModules(FramePhase.Input);
        RunStarts();
        RunPhase(UpdateList, Behaviour.PhaseMask.Update);
        Routines.Run(RoutineRunner.Pass.Update);
        RunModules(FramePhase.AfterUpdate);
        RunStarts();
        RunPhase(LateList, Behaviour.PhaseMask.Late);
        RunModules(FramePhase.AfterLateUpdate);
        Routines.Run(RoutineRunner.Pass.EndOfFrame);
        ProcessDestroyQueue();
        FixedList.Compact();
        UpdateList.Compact();
        LateList.Compact();
        RunModules(FramePhase.FrameEnd);
        FramesRun++;
    }

    /// <summary>Calls a lifecycle hook; an exception is logged against the object and the frame goes on.</summary>
    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    internal static void Guard<T>(T target, Action<T> call) where T : EngineObject
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, target);
        }
    }

    internal static void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        PendingStarts.Add(b);
    }

    internal static void TrackAsset(DataAsset asset) => LiveAssets.Add(asset);

    internal static void UntrackAsset(DataAsset asset) => LiveAssets.Remove(asset);

    private static void AdvanceClock(double deltaSeconds)
    {
        double unscaled = Math.Max(0, deltaSeconds);
        Time.RealtimeSinceStartup += unscaled;
        unscaled = Math.Min(unscaled, Time.MaximumDeltaTime);
        double scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)unscaled;
        Time.DeltaTime = (float)scaled;
        Time.UnscaledTimeAsDouble += unscaled;
        Time.FrameTimeAsDouble += scaled;
    }

    [SuppressMessage("Design", "CA1031", Justification = "A module's failure is logged and the frame goes on.")]
    private static void RunModules(FramePhase phase)
    {
        for (int i = 0; i < Modules.Count; i++)
        {
            try
            {
                Modules[i].OnPhase(phase);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static void RunStarts()
    {
        // Starts may create objects whose own starts join this same pass.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            Behaviour b = PendingStarts[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled)
            {
                continue;
            }
            b.Started = true;
            b.InvokeStart();
            if ((b.Phases & Behaviour.PhaseMask.Fixed) != 0)
            {
                FixedList.Insert(b);
            }
            if ((b.Phases & Behaviour.PhaseMask.Update) != 0)
            {
                UpdateList.Insert(b);
            }
            if ((b.Phases & Behaviour.PhaseMask.Late) != 0)
            {
                LateList.Insert(b);
            }
        }
        PendingStarts.Clear();
    }

    private static void RunPhase(PhaseList list, Behaviour.PhaseMask phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }
            switch (phase)
            {
                case Behaviour.PhaseMask.Fixed:
                    b.InvokeFixedUpdate();
                    break;
                case Behaviour.PhaseMask.Update:
                    b.InvokeUpdate();
                    break;
                default:
                    b.InvokeLateUpdate();
                    break;
            }
        }
    }
}
