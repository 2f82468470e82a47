using System;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation;

/// <summary>
/// One full-screen picture changing over a passage's colour change: the picture shown fades out over the
/// first half and the coming one fades in over the second, so that no frame cuts from one to the
/// other; a picture that stays only fades to its coming opacity.
/// </summary>
public sealed class PictureCrossFade
{
    private SpriteRenderer? _renderer;
    private Sprite? _from;
    private Sprite? _to;
    private float _fromAlpha = 1f;
    private float _toAlpha = 1f;
    private bool _active;

    /// <summary>Starts the change from what <paramref name="renderer"/> shows now to <paramref name="to"/>, shown or faded out.</summary>
    public void Begin(SpriteRenderer? renderer, Sprite? to, bool shown)
    {
        _renderer = renderer;
        if (renderer is null)
        {
            return;
        }
        _from = renderer.sprite;
        _to = to;
        _fromAlpha = renderer.color.A;
        _toAlpha = shown ? 1f : 0f;
        _active = true;
    }

    /// <summary>Shows the change <paramref name="f"/> (0..1) of the way; at 1 it is over.</summary>
    public void Follow(float f)
    {
        if (!_active || _renderer is null)
        {
            return;
        }
        f = Math.Clamp(f, 0f, 1f);
        float alpha;
        if (_from == _to)
        {
            alpha = _fromAlpha + ((_toAlpha - _fromAlpha) * f);
        }
        else if (f < 0.5f)
        {
            alpha = _fromAlpha * (1f - (2f * f));
        }
        else
        {
            _renderer.sprite = _to;
            alpha = _toAlpha * ((2f * f) - 1f);
        }
        _renderer.color = _renderer.color with { A = alpha };
        _active = f < 1f;
    }
}
