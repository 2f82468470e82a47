using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>Switches a behaviour's enabled flag, or an object's active flag, on while the value is above one half.</summary>
internal sealed class FlagBinding : TrackBinding
{
    private readonly Behaviour? _behaviour;
    private readonly GameObject? _object;

    public FlagBinding(Behaviour behaviour)
    {
        _behaviour = behaviour;
    }

    public FlagBinding(GameObject gameObject)
    {
        _object = gameObject;
    }

    public override bool Discrete => true;

    public override void Apply(Vector4 value, object? obj)
    {
        bool on = value.X > 0.5f;
        if (_behaviour is not null)
        {
            if (!_behaviour.IsDestroyed)
            {
                _behaviour.Enabled = on;
            }
        }
        else if (_object is not null && !_object.IsDestroyed && _object.ActiveSelf != on)
        {
            _object.SetActive(on);
        }
    }
}
