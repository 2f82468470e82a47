using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Timing;
using Tami.Game.Grid;

namespace Tami.Game.Board;

/// <summary>One coloured slice of the totem, standing for one goal; it pulses and shrinks by curves.</summary>
public sealed class TotemSlice : Behaviour
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public ColorType color = ColorType.Red;
#pragma warning restore IDE1006, CA1051

    private AnimationCurve? scaleCurve;
    private float scaleStarted;
    private float scaleDuration;

    public ColorType Color
    {
        get => color;
        set => PieceColor.Set(this, ref color, value);
    }

    public void StartScale(AnimationCurve curve)
    {
        scaleCurve = curve;
        scaleStarted = Time.FrameTime;
        scaleDuration = curve.Duration;
        ApplyScale(0f);
    }

    protected override void Update()
    {
        if (scaleCurve is null)
        {
            return;
        }
        float e = Time.FrameTime - scaleStarted;
        ApplyScale(e);
        if (e >= scaleDuration)
        {
            scaleCurve = null;
        }
    }

    private void ApplyScale(float elapsed)
    {
        float s = scaleCurve!.Evaluate(Math.Clamp(elapsed, 0f, 1f));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
