using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>A pooled coloured sprite that fades out over a few seconds, vanishing quickly at the end.</summary>
public sealed class FadingMarker : PooledObject<FadingMarker>
{
    public float time = 3f;
    public SpriteRenderer? sprite;

    private float _timeleft;

    public void Initialize(Color color)
    {
        if (sprite != null)
        {
            sprite.color = new Color(color.R, color.G, color.B, 1f);
            sprite.Enabled = true;
        }
        _timeleft = time;
        Enabled = true;
    }

    protected override void Update()
    {
        _timeleft -= Time.DeltaTime;
        if (_timeleft < 0)
        {
            Enabled = false;
            if (sprite != null)
            {
                sprite.Enabled = false;
            }
            FadingMarkerManager.Instance?.Put(this);
            return;
        }
        if (sprite != null)
        {
            Color c = sprite.color;
            sprite.color = new Color(c.R, c.G, c.B, MathF.Sqrt(_timeleft / time));
        }
    }
}
