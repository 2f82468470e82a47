using System;
using System.Numerics;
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
/// it is taller than they need (a tall window), clear of the buttons in the screen's corners.
/// </summary>
public sealed class FittedFilm : Behaviour
{
    /// <summary>Layout units kept between the lowest caption and the film's top edge.</summary>
    private const float CaptionGap = 8f;

    /// <summary>The texts shown over the film, anchored to the screen's top.</summary>
    public UIRect?[] captions = [];

    private Vector2[] _authored = [];
    private float _captionsBottom;
    private VideoRenderer? _renderer;
    private float _shape = 16f / 9f;
    private Camera? _camera;
    private ScreenFit? _fit;
    private Vector2 _size;
    private Vector2 _centre;

    /// <summary>The largest size of a film of <paramref name="shape"/> (width ÷ height) inside a view of that half height and aspect.</summary>
    public static Vector2 Fit(float shape, float halfHeight, float aspect)
    {
        float height = 2f * halfHeight;
        float width = height * aspect;
        return aspect > shape ? new Vector2(height * shape, height) : new Vector2(width, width / shape);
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

    protected override void Start() => Refit();

    protected override void LateUpdate() => Refit();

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
        Vector2 size = Fit(_shape, halfHeight, camera.Aspect);
        if (size == _size && centre == _centre)
        {
            return;
        }
        _size = size;
        _centre = centre;
        _renderer.size = size;
        Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        PlaceCaptions(size.Y / (2f * halfHeight));
    }

    /// <param name="filmShare">The share of the screen's height the film takes.</param>
    private void PlaceCaptions(float filmShare)
    {
        float band = (1f - filmShare) / 2f * UIRect.ReferenceHeight;
        float down = MathF.Max(0f, band - _captionsBottom - CaptionGap);
        for (int i = 0; i < captions.Length; i++)
        {
            if (captions[i] is UIRect caption)
            {
                caption.offsetMin = new Vector2(caption.offsetMin.X, _authored[i].X - down);
                caption.offsetMax = new Vector2(caption.offsetMax.X, _authored[i].Y - down);
            }
        }
    }
}
