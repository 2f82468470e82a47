using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>A pooled coloured sprite that fades out over a few seconds, vanishing quickly at the end.</summary>
public sealed class FadingMarker : PooledObject<FadingMarker>
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public float time = 3f;
    public SpriteRenderer? sprite;
#pragma warning restore IDE1006, CA1051

    private float timeleft;

    public void Initialize(Color color)
    {
        if (sprite != null)
        {
            sprite.color = new Color(color.R, color.G, color.B, 1f);
            sprite.Enabled = true;
        }
        timeleft = time;
        Enabled = true;
    }

    protected override void Update()
    {
        timeleft -= Time.DeltaTime;
        if (timeleft < 0)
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
            sprite.color = new Color(c.R, c.G, c.B, MathF.Sqrt(timeleft / time));
        }
    }
}
