using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Flow;

/// <summary>
/// The camera's sideways pan during a passage: off the board towards the way of travel, then back
/// onto the board from the other side. The pan is kept as a side (-1 off the left, 0 at rest, 1 off
/// the right) and placed from the resting position and the view's width at each step, so a window
/// resized or refitted mid-pan moves the whole path with it.
/// </summary>
public sealed class CameraPan
{
    private readonly Transform _camera;
    private readonly Camera? _view;
    private Vector3 _rest;
    private float _margin;
    private float _fromSide;
    private float _toSide;
    private float _side;

    public CameraPan(Transform camera, Camera? view)
    {
        _camera = camera;
        _view = view;
        _rest = camera.Position;
    }

    /// <summary>Where the pan under way begins.</summary>
    public Vector3 From => At(_fromSide);

    /// <summary>Where the pan under way ends.</summary>
    public Vector3 To => At(_toSide);

    /// <summary>Where the camera rests between passages; setting it moves the camera along with its pan.</summary>
    public Vector3 Rest
    {
        get => _rest;
        set
        {
            _rest = value;
            Apply();
        }
    }

    /// <summary>Takes the camera's resting position; the points off the board lie half <paramref name="margin"/> beyond the view's edges.</summary>
    public void Measure(float margin)
    {
        _rest = _camera.Position;
        _margin = margin;
    }

    /// <summary>Puts the camera off the left side, where the game waits for its first scene.</summary>
    public void PlaceOffLeft()
    {
        _side = -1f;
        Apply();
    }

    public void BeginOut(bool forward)
    {
        _fromSide = 0f;
        _toSide = forward ? 1f : -1f;
    }

    /// <summary>Moves the camera to the side opposite to the way out, from where it pans back on.</summary>
    public void BeginIn(bool forward)
    {
        _fromSide = forward ? -1f : 1f;
        _toSide = 0f;
        _side = _fromSide;
        Apply();
    }

    /// <summary>Places the camera along the pan by <paramref name="movement"/> at the stage's progress (not clamped).</summary>
    public void Follow(AnimationCurve movement, float progress)
    {
        float c = movement.Evaluate(progress);
        _side = _fromSide + ((_toSide - _fromSide) * c);
        Apply();
    }

    // The camera's centre goes half the margin beyond the edge of its resting view.
    private float Reach => (_view is null ? 0f : _view.WorldRect.Width / 2f) + (_margin / 2f);

    private Vector3 At(float side) => new(_rest.X + (side * Reach), _rest.Y, _rest.Z);

    private void Apply() => _camera.Position = At(_side);
}
