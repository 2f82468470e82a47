using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera: it sees <see cref="orthographicSize"/> world units above and below its
/// centre, and as much horizontally as the screen's aspect allows.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;
    public TransparencySortMode transparencySortMode;
    public Vector3 transparencySortAxis = Vector3.UnitZ;

    /// <summary>The enabled camera with the lowest depth (first enabled on ties), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Live.Count; i++)
            {
                Camera c = Live[i];
                if (c.IsActiveAndEnabled && (best is null || c.depth < best.depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    public static IReadOnlyList<Camera> All => Live;

    private static Vector2 _screenSize = new(1280, 720);

    /// <summary>Screen size in pixels, reported by the host (headless: a 16:9 default).</summary>
    public static Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value != _screenSize)
            {
                _screenSize = value;
                ScreenSizeChanged?.Invoke();
            }
        }
    }

    /// <summary>
    /// Raised as soon as the host reports a new size, between frames, so a view fitted to the screen
    /// can follow before the next frame's pointer events are mapped through it.
    /// </summary>
    public static event Action? ScreenSizeChanged;

    public float Aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    public int PixelWidth => (int)ScreenSize.X;

    public int PixelHeight => (int)ScreenSize.Y;

    /// <summary>The part of the world the camera shows, in world units.</summary>
    public Rect WorldRect
    {
        get
        {
            Vector3 c = Transform.Position;
            float h = orthographicSize;
            float w = h * Aspect;
            return new Rect(c.X - w, c.Y - h, 2f * w, 2f * h);
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ScreenSize.Y <= 0 ? 0f : 2f * orthographicSize / ScreenSize.Y;

    /// <summary>World position of a screen pixel (origin top-left, y down).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Vector3 centre = Transform.Position;
        float unitsPerPixel = 2f * orthographicSize / ScreenSize.Y;
        float x = centre.X + ((screen.X - (ScreenSize.X / 2f)) * unitsPerPixel);
        float y = centre.Y - ((screen.Y - (ScreenSize.Y / 2f)) * unitsPerPixel);
        return new Vector3(x, y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 centre = Transform.Position;
        float pixelsPerUnit = ScreenSize.Y / (2f * orthographicSize);
        return new Vector2(
            (ScreenSize.X / 2f) + ((world.X - centre.X) * pixelsPerUnit),
            (ScreenSize.Y / 2f) - ((world.Y - centre.Y) * pixelsPerUnit));
    }

    /// <summary>Viewport coordinates (0..1, origin bottom-left) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport) =>
        ScreenToWorldPoint(new Vector2(viewport.X * ScreenSize.X, (1f - viewport.Y) * ScreenSize.Y));

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        Vector2 s = WorldToScreenPoint(world);
        return new Vector2(s.X / ScreenSize.X, 1f - (s.Y / ScreenSize.Y));
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(screen.X / ScreenSize.X, 1f - (screen.Y / ScreenSize.Y));

    public Vector2 ViewportToScreenPoint(Vector2 viewport) =>
        new(viewport.X * ScreenSize.X, (1f - viewport.Y) * ScreenSize.Y);

    protected override void OnEnable()
    {
        RenderSystem.Install();
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);
}
