using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tami.Engine.Input;

/// <summary>
/// What the host (or a test script) reports of keys and pointers. Key states may be set at any time;
/// the edges (pressed or released this frame) are taken at each frame's input phase and hold for the
/// rest of that frame. Pointer samples queue up and are routed to handlers in the input phase, in the
/// order they were reported.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] HeldLastFrame = new bool[KeyCount];
    private static readonly bool[] Pressed = new bool[KeyCount];
    private static readonly bool[] Released = new bool[KeyCount];
    private static readonly List<PointerSample> Queue = new();

    /// <summary>The platform's back action: Escape on the desktop.</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>Last reported pointer position, screen pixels from the top left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static int PressedPointerCount { get; internal set; }

    public static bool GetKey(KeyCode key) => Held[(int)key];

    public static bool GetKeyDown(KeyCode key) => Pressed[(int)key];

    public static bool GetKeyUp(KeyCode key) => Released[(int)key];

    /// <summary>Takes this frame's press of a key for the caller: later readers in the frame see no press.</summary>
    public static void UseKeyDown(KeyCode key) => Pressed[(int)key] = false;

    /// <summary>Reports that a key is now held or not.</summary>
    public static void SetKey(KeyCode key, bool down)
    {
        EventSystem.Install();
        Held[(int)key] = down;
    }

    public static void PointerDown(int pointerId, Vector2 screenPosition) => Report(PointerPhase.Down, pointerId, screenPosition);

    public static void PointerMove(int pointerId, Vector2 screenPosition) => Report(PointerPhase.Move, pointerId, screenPosition);

    public static void PointerUp(int pointerId, Vector2 screenPosition) => Report(PointerPhase.Up, pointerId, screenPosition);

    public static void PointerCancel(int pointerId) => Report(PointerPhase.Cancel, pointerId, PointerPosition);

    /// <summary>Reports the pointer's position when nothing is pressed (hover); not routed.</summary>
    public static void Hover(Vector2 screenPosition) => PointerPosition = screenPosition;

    public static void Report(PointerPhase phase, int pointerId, Vector2 screenPosition)
    {
        EventSystem.Install();
        PointerPosition = screenPosition;
        Queue.Add(new PointerSample(phase, pointerId, screenPosition));
    }

    internal static List<PointerSample> PendingPointers => Queue;

    internal static void TakeKeyEdges()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            Pressed[i] = Held[i] && !HeldLastFrame[i];
            Released[i] = !Held[i] && HeldLastFrame[i];
            HeldLastFrame[i] = Held[i];
        }
    }

    internal static void ResetState()
    {
        Array.Clear(Held);
        Array.Clear(HeldLastFrame);
        Array.Clear(Pressed);
        Array.Clear(Released);
        Queue.Clear();
        PressedPointerCount = 0;
    }
}
