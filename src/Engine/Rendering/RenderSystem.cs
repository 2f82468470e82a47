using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Timing;

namespace Tami.Engine.Rendering;

/// <summary>
/// The live renderers and the draw list they produce. After LateUpdate each frame, trails record their
/// points, particles move, and the list for the main camera is rebuilt and sorted; the host draws
/// <see cref="Shown"/> afterwards: that list itself, or with <see cref="WorldDelay"/> the world of
/// that much earlier on <see cref="WorldClock"/> under the screen items of now.
/// </summary>
public static class RenderSystem
{
    private static readonly List<Renderer> Live = new();
    private static readonly Module FrameModule = new();

    private static readonly DrawHistory History = new();
    private static readonly DrawList Delayed = new();

    public static DrawList Current { get; } = new();

    /// <summary>What the host draws: <see cref="Current"/>, or its screen items over an earlier world.</summary>
    public static DrawList Shown { get; private set; } = Current;

    /// <summary>How much earlier on <see cref="WorldClock"/> the world shown was built (0: the world of now).</summary>
    public static double WorldDelay { get; set; }

    /// <summary>The clock each frame's world is stamped with, set by the game every frame (its beat clock, say).</summary>
    public static double WorldClock { get; set; }

    public static IReadOnlyList<Renderer> Renderers => Live;

    /// <summary>Off: the list is not built (headless runs that never draw may save the work).</summary>
    public static bool BuildDrawList { get; set; } = true;

    /// <summary>Simulates and rebuilds the list now (the frame module does this after LateUpdate).</summary>
    public static void Update(float deltaTime)
    {
        for (int i = 0; i < Live.Count; i++)
        {
            Live[i].Simulate(deltaTime);
        }
        if (!BuildDrawList)
        {
            return;
        }
        DrawList list = Current;
        list.Begin(Camera.Main, Camera.ScreenSize);
        for (int i = 0; i < Live.Count; i++)
        {
            Live[i].Build(list);
        }
        list.Finish();
        ShowWorldLate(list);
    }

    private static void ShowWorldLate(DrawList list)
    {
        if (WorldDelay <= 0)
        {
            History.Clear();
            Shown = list;
            return;
        }
        History.Record(list, WorldClock);
        Delayed.Compose(History.At(WorldClock - WorldDelay) ?? list, list);
        Shown = Delayed;
    }

    /// <summary>Joins the frame loop; renderers and cameras do this when they are enabled.</summary>
    public static void Install() => Runtime.RegisterModule(FrameModule);

    internal static void Register(Renderer renderer)
    {
        Install();
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }
        renderer.RegistryIndex = Live.Count;
        Live.Add(renderer);
    }

    internal static void Unregister(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0)
        {
            return;
        }
        int last = Live.Count - 1;
        Live[i] = Live[last];
        Live[i].RegistryIndex = i;
        Live.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    private sealed class Module : IRuntimeModule
    {
        // After animators and game LateUpdates have placed everything.
        public int Priority => 1000;

        public void OnPhase(FramePhase phase)
        {
            if (phase == FramePhase.AfterLateUpdate)
            {
                Update(Time.DeltaTime);
            }
        }

        public void Reset()
        {
            Screen.ResetToReported();
            Current.Begin(null, Camera.ScreenSize);
            History.Clear();
            Shown = Current;
            WorldDelay = 0;
            WorldClock = 0;
        }
    }
}
