using System;
using System.Reflection;
using Tami.Engine.Diagnostics;
using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Engine.UI;

/// <summary>
/// A standard button: a click while <see cref="interactable"/> raises <see cref="Clicked"/> and calls
/// the authored <see cref="onClickMethod"/> (a public method without parameters, or with one bool,
/// int, float or string taken from <see cref="onClickArgument"/>) on the components of
/// <see cref="onClickTarget"/>. While pressed, the object's image shows <see cref="pressedColor"/>.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    public GameObject? onClickTarget;
    public string onClickMethod = string.Empty;
    public string onClickArgument = string.Empty;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    private UIImage? _image;
    private Color _normal = Color.White;
    private bool _pressed;
    private Component? _callTarget;
    private MethodInfo? _call;
    private object?[]? _arguments;
    private bool _bound;

    public event Action? Clicked;

    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }
        _pressed = true;
        if (Image() is UIImage image)
        {
            _normal = image.color;
            image.color = _normal * pressedColor;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed)
        {
            return;
        }
        _pressed = false;
        if (Image() is UIImage image)
        {
            image.color = _normal;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
        {
            Press();
        }
    }

    /// <summary>Acts as if clicked.</summary>
    public void Press()
    {
        Clicked?.Invoke();
        if (!_bound)
        {
            Bind();
        }
        if (_call is not null && _callTarget)
        {
            _call.Invoke(_callTarget, _arguments);
        }
    }

    private void Bind()
    {
        _bound = true;
        if (onClickTarget is null || string.IsNullOrEmpty(onClickMethod))
        {
            return;
        }
        foreach (Component c in onClickTarget.GetComponents<Component>())
        {
            foreach (MethodInfo m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                ParameterInfo[] ps = m.GetParameters();
                if (m.Name != onClickMethod || ps.Length > 1)
                {
                    continue;
                }
                object? arg = ps.Length == 0 ? null : Argument(ps[0].ParameterType);
                if (ps.Length == 1 && arg is null)
                {
                    continue;
                }
                _callTarget = c;
                _call = m;
                _arguments = ps.Length == 0 ? null : new[] { arg };
                return;
            }
        }
        EngineLog.Warning($"Button '{Name}': '{onClickTarget.Name}' has no public method {onClickMethod} to call", this);
    }

    private object? Argument(Type type)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            return onClickArgument;
        }
        if (type == typeof(bool) && bool.TryParse(onClickArgument, out bool b))
        {
            return b;
        }
        if (type == typeof(int) && int.TryParse(onClickArgument, System.Globalization.NumberStyles.Integer, inv, out int i))
        {
            return i;
        }
        if (type == typeof(float) && float.TryParse(onClickArgument, System.Globalization.NumberStyles.Float, inv, out float f))
        {
            return f;
        }
        return null;
    }

    private UIImage? Image() => _image ??= GetComponent<UIImage>();

    protected override void OnDisable()
    {
        if (_pressed)
        {
            OnPointerUp(null!);
        }
    }
}
