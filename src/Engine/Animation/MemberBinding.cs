using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>Writes a float, bool, colour or object member of a component through a compiled setter, only when the value changes.</summary>
internal sealed class MemberBinding : TrackBinding
{
    private readonly object _target;
    private readonly TrackKind _kind;
    private readonly Action<object, float>? _float;
    private readonly Action<object, bool>? _bool;
    private readonly Action<object, Color>? _color;
    private readonly Action<object, object?>? _object;
    private bool _written;
    private Vector4 _lastValue;
    private object? _lastObject;

    private MemberBinding(object target, TrackKind kind, Delegate setter)
    {
        _target = target;
        _kind = kind;
        _float = setter as Action<object, float>;
        _bool = setter as Action<object, bool>;
        _color = setter as Action<object, Color>;
        _object = setter as Action<object, object?>;
    }

    public override bool Discrete => _kind is TrackKind.Bool or TrackKind.Frames;

    /// <summary>A binding for the member, or null when the component has no writable member of the track's type.</summary>
    public static MemberBinding? Create(object target, TrackKind kind, string member)
    {
        Type type = target.GetType();
        Delegate? setter = kind switch
        {
            TrackKind.Float => MemberSetters.For<float>(type, member),
            TrackKind.Bool => MemberSetters.For<bool>(type, member),
            TrackKind.Color => MemberSetters.For<Color>(type, member),
            _ => MemberSetters.For<object?>(type, member),
        };
        return setter is null ? null : new MemberBinding(target, kind, setter);
    }

    public override void Apply(Vector4 value, object? obj)
    {
        if (_written && value == _lastValue && ReferenceEquals(obj, _lastObject))
        {
            return;
        }
        if (_target is EngineObject { IsDestroyed: true })
        {
            return;
        }
        _written = true;
        _lastValue = value;
        _lastObject = obj;
        switch (_kind)
        {
            case TrackKind.Float:
                _float!(_target, value.X);
                break;
            case TrackKind.Bool:
                _bool!(_target, value.X > 0.5f);
                break;
            case TrackKind.Color:
                _color!(_target, new Color(value.X, value.Y, value.Z, value.W));
                break;
            default:
                _object!(_target, obj);
                break;
        }
    }
}
