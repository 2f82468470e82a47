using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using PointerInput = Tami.Engine.Input.Input;

namespace Tami.Game.Presentation;

/// <summary>
/// Shows which piece the pointer would act on: a halo behind the top-most object with a pointer
/// handler under it, fainter while hovering and stronger and tighter while pressed. Screen
/// rectangles give their own feedback and get none here.
/// </summary>
public sealed class PointerFeedback : Behaviour
{
    public SpriteRenderer? highlight;
    public float hoverAlpha = 0.35f;
    public float pressAlpha = 0.6f;

    /// <summary>How much larger than the piece the halo is, hovering and pressed.</summary>
    public float hoverScale = 1.35f;
    public float pressScale = 1.15f;

    private readonly List<SpriteRenderer> _renderers = new();
    private GameObject? _target;
    private Vector3 _centre;
    private float _size;

    /// <summary>The piece the halo is behind, or null.</summary>
    public GameObject? Target => _target;

    protected override void LateUpdate()
    {
        if (highlight == null)
        {
            return;
        }
        GameObject? hit = EventSystem.Raycast(PointerInput.PointerPosition, out bool overUI);
        GameObject? target = hit == null || overUI ? null : Handler(hit);
        if (target != _target)
        {
            _target = target;
            if (target != null)
            {
                Measure(target);
            }
        }
        highlight.Enabled = target != null;
        if (target == null)
        {
            return;
        }
        bool pressed = PointerInput.PressedPointerCount > 0;
        highlight.color = highlight.color with { A = pressed ? pressAlpha : hoverAlpha };
        Transform t = highlight.Transform;
        t.Position = new Vector3(target.Transform.Position.X, target.Transform.Position.Y, _centre.Z);
        float s = _size * (pressed ? pressScale : hoverScale);
        t.LocalScale = new Vector3(s, s, 1f);
    }

    private static GameObject? Handler(GameObject hit) =>
        EventSystem.HandlerObject<IPointerDownHandler>(hit) ?? EventSystem.HandlerObject<IPointerClickHandler>(hit)
        ?? EventSystem.HandlerObject<IBeginDragHandler>(hit);

    // The halo's size: the largest side of what the piece draws.
    private void Measure(GameObject target)
    {
        target.GetComponentsInChildren(_renderers);
        _size = 0f;
        foreach (SpriteRenderer r in _renderers)
        {
            if (r.IsActiveAndEnabled && r.sprite is not null)
            {
                Vector3 size = r.Bounds.Size;
                _size = Math.Max(_size, Math.Max(size.X, size.Y));
            }
        }
        _size = _size <= 0f ? 1f : Math.Min(_size, 3f);
        _centre = highlight!.Transform.Position;
        _renderers.Clear();
    }
}
