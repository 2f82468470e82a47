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
    public ColorType color = ColorType.Red;

    private AnimationCurve? _scaleCurve;
    private float _scaleStarted;
    private float _scaleDuration;

    public ColorType Color
    {
        get => color;
        set => PieceColor.Set(this, ref color, value);
    }

    public void StartScale(AnimationCurve curve)
    {
        _scaleCurve = curve;
        _scaleStarted = Time.FrameTime;
        _scaleDuration = curve.Duration;
        ApplyScale(0f);
    }

    protected override void Update()
    {
        if (_scaleCurve is null)
        {
            return;
        }
        float e = Time.FrameTime - _scaleStarted;
        ApplyScale(e);
        if (e >= _scaleDuration)
        {
            _scaleCurve = null;
        }
    }

    private void ApplyScale(float elapsed)
    {
        float s = _scaleCurve!.Evaluate(Math.Clamp(elapsed, 0f, 1f));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
