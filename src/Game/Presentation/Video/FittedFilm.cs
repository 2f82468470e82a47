using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Tami.Engine.Video;
using Tami.Game.Presentation.Fitting;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// Keeps a film whole in the view the camera rests on, whatever the window's shape: as large as
/// fits, centred, with the background left above and below it or beside it. The film's shape is
/// its renderer's authored size. It follows the camera's fit, so a resized window or a refit
/// moves the film with it, and a passage's pan carries it in and out like a board. The captions,
/// authored against the screen's top, come down to stand just above the film when the band above
/// it is taller than they need (a tall window), clear of the buttons in the screen's corners. The
/// texts marked <see cref="FilmFooter"/> (the continue prompt) stand below the film: the film keeps
/// a band that tall above and below it, and they come up to stand just under it in a taller one.
/// </summary>
public sealed class FittedFilm : Behaviour
{
    /// <summary>Layout units kept between the film and the nearest caption or footer.</summary>
    private const float CaptionGap = 8f;

    /// <summary>The texts shown over the film, anchored to the screen's top.</summary>
    public UIRect?[] captions = [];

    private Vector2[] _authored = [];
    private float _captionsBottom;
    private readonly List<(UIRect Rect, Vector2 Authored)> _footers = new();
    private float _footersTop;
    private VideoRenderer? _renderer;
    private float _shape = 16f / 9f;
    private Camera? _camera;
    private ScreenFit? _fit;
    private Vector2 _size;
    private Vector2 _centre;
    private float _unitsHigh;

    /// <summary>
    /// The largest size of a film of <paramref name="shape"/> (width ÷ height) inside a view of that
    /// half height and aspect that leaves <paramref name="band"/> (a share of the view's height) free
    /// both above and below it.
    /// </summary>
    public static Vector2 Fit(float shape, float halfHeight, float aspect, float band = 0f)
    {
        float height = 2f * halfHeight;
        float width = height * aspect;
        Vector2 size = aspect > shape ? new Vector2(height * shape, height) : new Vector2(width, width / shape);
        float most = MathF.Max(0f, 1f - (2f * band)) * height;
        return size.Y > most ? size * (most / size.Y) : size;
    }

    protected override void Awake()
    {
        _renderer = GetComponent<VideoRenderer>();
        if (_renderer is not null && _renderer.size.X > 0f && _renderer.size.Y > 0f)
        {
            _shape = _renderer.size.X / _renderer.size.Y;
        }
        _authored = new Vector2[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            if (captions[i] is UIRect caption)
            {
                _authored[i] = new Vector2(caption.offsetMin.Y, caption.offsetMax.Y);
                _captionsBottom = MathF.Max(_captionsBottom, -caption.offsetMin.Y);
            }
        }
    }

    // The footers live in the run's scene, shown or not: their room is kept from the film's first frame.
    protected override void Start()
    {
        foreach (FilmFooter footer in Runtime.FindObjectsOfType<FilmFooter>(includeInactive: true))
        {
            if (footer.GetComponent<UIRect>() is UIRect rect)
            {
                _footers.Add((rect, new Vector2(rect.offsetMin.Y, rect.offsetMax.Y)));
                _footersTop = MathF.Max(_footersTop, rect.offsetMax.Y);
            }
        }
        Refit();
    }

    protected override void LateUpdate() => Refit();

    // The footers serve the whole run: what the film moved goes back with it.
    protected override void OnDestroy()
    {
        foreach ((UIRect rect, Vector2 authored) in _footers)
        {
            if (rect != null)
            {
                Place(rect, authored, 0f);
            }
        }
        _footers.Clear();
    }

    private void Refit()
    {
        Camera? camera = Camera.Main;
        if (_renderer is null || camera is null)
        {
            return;
        }
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            _fit = camera.GameObject.GetComponent<ScreenFit>();
        }
        // The resting view, not the camera of the moment: during a pan the camera is off to one side.
        float halfHeight = camera.orthographicSize;
        Vector3 at = camera.Transform.Position;
        var centre = new Vector2(at.X, at.Y);
        if (_fit is not null && _fit.Fitted.OrthographicSize > 0f)
        {
            halfHeight = _fit.Fitted.OrthographicSize;
            centre = _fit.Fitted.Centre;
        }
        // Layouts scale with the screen's height, or with its width on a narrow screen.
        Vector2 screen = Camera.ScreenSize;
        float unitsHigh = screen.Y > 0f ? screen.Y / UIRect.UIScale : UIRect.ReferenceHeight;
        float footerBand = _footers.Count == 0 ? 0f : (_footersTop + CaptionGap) / unitsHigh;
        Vector2 size = Fit(_shape, halfHeight, camera.Aspect, footerBand);
        if (size == _size && centre == _centre && unitsHigh == _unitsHigh)
        {
            return;
        }
        _size = size;
        _centre = centre;
        _unitsHigh = unitsHigh;
        _renderer.size = size;
        Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        // The film is centred, so the bands above and below it are the same height.
        float band = (1f - (size.Y / (2f * halfHeight))) / 2f * unitsHigh;
        float down = MathF.Max(0f, band - _captionsBottom - CaptionGap);
        for (int i = 0; i < captions.Length; i++)
        {
            if (captions[i] is UIRect caption)
            {
                Place(caption, _authored[i], -down);
            }
        }
        float up = MathF.Max(0f, band - _footersTop - CaptionGap);
        foreach ((UIRect rect, Vector2 authored) in _footers)
        {
            Place(rect, authored, up);
        }
    }

    private static void Place(UIRect rect, Vector2 authored, float by)
    {
        rect.offsetMin = new Vector2(rect.offsetMin.X, authored.X + by);
        rect.offsetMax = new Vector2(rect.offsetMax.X, authored.Y + by);
    }
}
