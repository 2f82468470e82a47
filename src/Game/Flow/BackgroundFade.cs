using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Flow;

/// <summary>
/// The camera's background during a passage: it turns from its colour when the change begins to the
/// coming scene's colour, which the menu overlays take at once; the backdrop's pictures change with it.
/// </summary>
public sealed class BackgroundFade
{
    private readonly Camera? _camera;
    private readonly ITransitionPresenter? _presenter;
    private readonly Color _original;
    private Color _from;
    private Color _to;

    public BackgroundFade(Camera? camera, ITransitionPresenter? presenter)
    {
        _camera = camera;
        _presenter = presenter;
        _original = camera?.backgroundColor ?? Color.Black;
        _from = _original;
        _to = _original;
    }

    /// <summary>The camera's background when the game began; the title's colour.</summary>
    public Color Original => _original;

    /// <summary>The background now.</summary>
    public Color Current => _camera?.backgroundColor ?? _original;

    public void Reset()
    {
        if (_camera is not null)
        {
            _camera.backgroundColor = _original;
        }
        _from = _original;
        _to = _original;
        _presenter?.KeepBackdrop(true);
        _presenter?.FollowBackdrop(1f);
    }

    /// <summary>Keeps the backdrop's pictures, shown (the title) or faded out (an interlude has a look of its own).</summary>
    public void KeepBackdrop(bool shown) => _presenter?.KeepBackdrop(shown);

    /// <summary>Shows a new random backdrop and answers its colour; <paramref name="fallback"/> without pictures.</summary>
    public Color PickBackdrop(Color fallback) => _presenter?.RandomizeBackground() ?? fallback;

    public void Begin(Color from, Color to)
    {
        _from = from;
        _to = to;
        _presenter?.TintOverlays(to);
    }

    /// <summary>Sets the background <paramref name="f"/> (0..1) of the way from the start colour to the target.</summary>
    public void Follow(float f)
    {
        if (_camera is not null)
        {
            _camera.backgroundColor = Color.LerpUnclamped(_from, _to, f);
        }
        _presenter?.FollowBackdrop(f);
    }

    public void Finish()
    {
        if (_camera is not null)
        {
            _camera.backgroundColor = _to;
        }
        _presenter?.FollowBackdrop(1f);
    }
}
