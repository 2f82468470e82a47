using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Engine.Input;

/// <summary>
/// Routes pointer samples to handlers in the frame's input phase. A press goes first to what
/// <see cref="ScreenHitProvider"/> finds (the user interface's rectangles) and only when that is
/// nothing to the world, through <see cref="HitProvider"/> (the physics point query). From the object hit, the first object up its parents that handles the
/// event receives it; exactly that one object gets the press, its release and its click, and one
/// object (the first with a drag handler) gets the drag.
/// </summary>
public static class EventSystem
{
    private static readonly Module FrameModule = new();
    private static readonly List<PointerEventData> Pointers = new();
    private static readonly List<Component> Scratch = new();

    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);

    /// <summary>Picking on the screen, over the world; a hit there counts as over the user interface. None until installed.</summary>
    public static IPointerHitProvider? ScreenHitProvider { get; set; }

    /// <summary>World picking: the physics point query, falling back to sprites with handlers.</summary>
    public static IPointerHitProvider HitProvider { get; set; } = new PhysicsHitProvider();

    /// <summary>Screen pixels a press must travel before it becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Off: samples are dropped (for example while a scene transition runs).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Install() => Runtime.RegisterModule(FrameModule);

    /// <summary>Whether the given pointer is pressed on a user-interface rectangle.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        PointerEventData? p = Find(pointerId);
        return p is { IsPressed: true, OverUI: true };
    }

    /// <summary>The press state of a pointer, or null if it was never pressed.</summary>
    public static PointerEventData? Find(int pointerId)
    {
        for (int i = 0; i < Pointers.Count; i++)
        {
            if (Pointers[i].PointerId == pointerId)
            {
                return Pointers[i];
            }
        }
        return null;
    }

    /// <summary>The top-most object under a screen position (top-left origin): on the screen, else in the world.</summary>
    public static GameObject? Raycast(Vector2 screenPosition, out bool overUI)
    {
        Camera? camera = Camera.Main;
        Vector3 world = camera is null ? default : camera.ScreenToWorldPoint(screenPosition);
        var ray = new PointerRay(screenPosition, new Vector2(world.X, world.Y), camera);
        GameObject? hit = ScreenHitProvider?.HitTest(ray);
        overUI = hit is not null;
        return hit ?? (camera is null ? null : HitProvider.HitTest(ray));
    }

    /// <summary>Whether the object or a parent has an enabled handler of any pointer event.</summary>
    public static bool HasAnyHandler(GameObject go) =>
        HandlerObject<IPointerDownHandler>(go) is not null || HandlerObject<IPointerClickHandler>(go) is not null ||
        HandlerObject<IDragHandler>(go) is not null || HandlerObject<IBeginDragHandler>(go) is not null ||
        HandlerObject<IPointerUpHandler>(go) is not null;

    /// <summary>The object itself or the nearest parent with an enabled handler of type T.</summary>
    public static GameObject? HandlerObject<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(Scratch);
            for (int i = 0; i < Scratch.Count; i++)
            {
                if (Scratch[i] is T && Scratch[i] is not Behaviour { IsActiveAndEnabled: false })
                {
                    Scratch.Clear();
                    return t.GameObject;
                }
            }
        }
        Scratch.Clear();
        return null;
    }

    internal static void Process()
    {
        Input.TakeKeyEdges();
        List<PointerSample> queue = Input.PendingPointers;
        // Handlers may report more samples (tests do); those wait for the next frame.
        int count = queue.Count;
        for (int i = 0; i < count; i++)
        {
            if (Enabled)
            {
                Route(queue[i]);
            }
        }
        queue.RemoveRange(0, count);
    }

    private static void Route(PointerSample sample)
    {
        switch (sample.Phase)
        {
            case PointerPhase.Down:
                Press(sample);
                break;
            case PointerPhase.Move:
                Move(sample);
                break;
            default:
                Release(sample);
                break;
        }
    }

    private static void Press(PointerSample sample)
    {
        PointerEventData data = Find(sample.PointerId) ?? Add(sample.PointerId);
        if (data.IsPressed)
        {
            Release(new PointerSample(PointerPhase.Cancel, sample.PointerId, data.Position));
        }
        data.Begin(sample.PointerId, sample.Position);
        Input.PressedPointerCount++;
        GameObject? hit = Raycast(sample.Position, out bool overUI);
        data.PointerCurrentRaycast = hit;
        data.OverUI = overUI;
        GameObject? press = HandlerObject<IPointerDownHandler>(hit);
        if (press is not null)
        {
            Send(press, data, Down);
        }
        else
        {
            press = HandlerObject<IPointerClickHandler>(hit);
        }
        data.PointerPress = press;
        data.PointerDrag = HandlerObject<IDragHandler>(hit) ?? HandlerObject<IBeginDragHandler>(hit);
    }

    private static void Move(PointerSample sample)
    {
        if (Track(sample) is not PointerEventData data)
        {
            return;
        }
        if (data.PointerDrag is null || data.Delta == Vector2.Zero)
        {
            return;
        }
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send(data.PointerDrag, data, BeginDrag);
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                // A drag taken over by another object ends the press on the first one.
                Send(data.PointerPress, data, Up);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.PointerDrag is not null)
        {
            Send(data.PointerDrag, data, Drag);
        }
    }

    private static void Release(PointerSample sample)
    {
        if (Track(sample) is not PointerEventData data)
        {
            return;
        }
        GameObject? over = sample.Phase == PointerPhase.Cancel ? null : Raycast(sample.Position, out _);
        data.PointerCurrentRaycast = over;
        if (data.PointerPress is GameObject press)
        {
            Send(press, data, Up);
            if (data.EligibleForClick && sample.Phase != PointerPhase.Cancel && HandlerObject<IPointerClickHandler>(over) == press)
            {
                Send(press, data, Click);
            }
        }
        if (data.Dragging && data.PointerDrag is GameObject drag)
        {
            Send(drag, data, EndDrag);
        }
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        Input.PressedPointerCount = Math.Max(0, Input.PressedPointerCount - 1);
    }

    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    private static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target)
        {
            return;
        }
        List<T> handlers = HandlerList<T>.Items;
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            T h = handlers[i];
            if (h is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, h as EngineObject);
            }
        }
        handlers.Clear();
    }

    /// <summary>The press state of the sample's pointer, moved to the sample; null when it is not pressed.</summary>
    private static PointerEventData? Track(PointerSample sample)
    {
        PointerEventData? data = Find(sample.PointerId);
        if (data is null || !data.IsPressed)
        {
            return null;
        }
        data.Delta = sample.Position - data.Position;
        data.Position = sample.Position;
        return data;
    }

    private static PointerEventData Add(int id)
    {
        var data = new PointerEventData { PointerId = id };
        Pointers.Add(data);
        return data;
    }

    private static class HandlerList<T> where T : class
    {
        public static readonly List<T> Items = new();
    }

    private sealed class Module : IRuntimeModule
    {
        public int Priority => 0;

        public void OnPhase(FramePhase phase)
        {
            if (phase == FramePhase.Input)
            {
                Process();
            }
        }

        public void Reset()
        {
            Pointers.Clear();
            Input.ResetState();
            Enabled = true;
        }
    }
}
