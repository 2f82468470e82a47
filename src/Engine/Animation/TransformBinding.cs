using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>Writes the axes a track animates; unchanged values are not written, so the transform's version only moves on real change.</summary>
internal sealed class TransformBinding : TrackBinding
{
    private readonly Transform _target;
    private readonly TrackKind _kind;
    private readonly int _axes;

    public TransformBinding(Transform target, TrackKind kind, int axes)
    {
        _target = target;
        _kind = kind;
        _axes = axes;
    }

    public override bool Discrete => false;

    public override void Apply(Vector4 value, object? obj)
    {
        switch (_kind)
        {
            case TrackKind.LocalPosition:
                Vector3 p = _target.LocalPosition;
                Vector3 np = Masked(p, value);
                if (np != p)
                {
                    _target.LocalPosition = np;
                }
                break;
            case TrackKind.LocalScale:
                Vector3 s = _target.LocalScale;
                Vector3 ns = Masked(s, value);
                if (ns != s)
                {
                    _target.LocalScale = ns;
                }
                break;
            default:
                Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value.X * MathF.PI / 180f);
                if (q != _target.LocalRotation)
                {
                    _target.LocalRotation = q;
                }
                break;
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 value) => new(
        (_axes & 1) != 0 ? value.X : current.X,
        (_axes & 2) != 0 ? value.Y : current.Y,
        (_axes & 4) != 0 ? value.Z : current.Z);
}
