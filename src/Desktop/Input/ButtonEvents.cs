using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Tami.Desktop.Hosting;

namespace Tami.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the platform delivers them, with their
/// positions, taken from SDL's event stream as MonoGame pumps it. Reading the button once per
/// frame loses a press and release that fall inside one frame (a touchpad tap, a scripted click);
/// the stream keeps both, in order.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // Mouse events SDL makes up from touches carry this device id; the fingers are read as touches.
    private const uint TouchMouseId = uint.MaxValue;

    private static readonly object Gate = new();
    private static readonly List<(bool Down, int X, int Y)> Queue = new();
    private static bool _installed;

    /// <summary>Whether the stream is being watched; false where SDL could not be reached, and the host polls instead.</summary>
    public static bool Installed => _installed;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }
        try
        {
            Sdl.AddEventWatch(&Watch, IntPtr.Zero);
            _installed = true;
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Moves the transitions since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<(bool Down, int X, int Y)> into)
    {
        into.Clear();
        lock (Gate)
        {
            into.AddRange(Queue);
            Queue.Clear();
        }
    }

    [UnmanagedCallersOnly]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (MouseButtonEvent*)sdlEvent;
        if ((e->type == MouseButtonDown || e->type == MouseButtonUp) && e->button == LeftButton && e->which != TouchMouseId)
        {
            lock (Gate)
            {
                Queue.Add((e->type == MouseButtonDown, e->x, e->y));
            }
        }
        return 1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint type;
        public uint timestamp;
        public uint windowId;
        public uint which;
        public byte button;
        public byte state;
        public byte clicks;
        public byte padding;
        public int x;
        public int y;
    }
}
