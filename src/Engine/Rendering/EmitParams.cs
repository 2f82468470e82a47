using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>Per-emission overrides of a particle system's start values; unset values keep the system's own.</summary>
public struct EmitParams
{
    private Vector3 _position;
    private Vector3 _velocity;
    private Color _startColor;
    private float _startSize;
    private float _startLifetime;

    public bool HasPosition { get; private set; }

    public bool HasVelocity { get; private set; }

    public bool HasStartColor { get; private set; }

    public bool HasStartSize { get; private set; }

    public bool HasStartLifetime { get; private set; }

    /// <summary>With a position override, still scatter it by the system's emission shape.</summary>
    public bool ApplyShapeToPosition { get; set; }

    /// <summary>World position of the new particles.</summary>
    public Vector3 Position
    {
        readonly get => _position;
        set
        {
            _position = value;
            HasPosition = true;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        readonly get => _velocity;
        set
        {
            _velocity = value;
            HasVelocity = true;
        }
    }

    public Color StartColor
    {
        readonly get => _startColor;
        set
        {
            _startColor = value;
            HasStartColor = true;
        }
    }

    public float StartSize
    {
        readonly get => _startSize;
        set
        {
            _startSize = value;
            HasStartSize = true;
        }
    }

    public float StartLifetime
    {
        readonly get => _startLifetime;
        set
        {
            _startLifetime = value;
            HasStartLifetime = true;
        }
    }

    public void ResetPosition() => HasPosition = false;

    public void ResetVelocity() => HasVelocity = false;

    public void ResetStartColor() => HasStartColor = false;
}
