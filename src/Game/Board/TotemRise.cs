using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;

namespace Tami.Game.Board;

/// <summary>The totem's glide from where it stands to a stage's height, at a steady speed and eased by a curve.</summary>
public sealed class TotemRise
{
    private AnimationCurve? _curve;
    private Vector3 _from;
    private Vector3 _to;
    private float _startTime;

    /// <summary>Seconds the glide under way takes.</summary>
    public float Duration { get; private set; }

    public void Begin(Vector3 from, Vector3 to, float now, float speed, AnimationCurve curve)
    {
        _from = from;
        _to = to;
        _startTime = now;
        Duration = Vector3.Distance(from, to) / speed;
        _curve = curve;
    }

    /// <summary>A glide is under way.</summary>
    public bool Moving => _curve is not null;

    public void Stop() => _curve = null;

    /// <summary>Places <paramref name="body"/> along the glide; answers true in the frame it arrives (at once for no distance).</summary>
    public bool Follow(Transform body, float now)
    {
        if (_curve is null)
        {
            return false;
        }
        float t = Duration <= 0 ? 1f : (now - _startTime) / Duration;
        if (t < 1f)
        {
            body.Position = _from + ((_to - _from) * Math.Clamp(_curve.Evaluate(t), 0f, 1f));
            return false;
        }
        body.Position = _to;
        _curve = null;
        return true;
    }
}
