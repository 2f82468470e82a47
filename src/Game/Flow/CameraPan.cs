using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Flow;

/// <summary>
/// The camera's sideways pan during a passage: off the board towards the way of travel, then back
/// onto the board from the other side. The points off the board lie beyond the view's edges.
/// </summary>
public sealed class CameraPan
{
    private readonly Transform _camera;
    private readonly Camera? _view;
    private Vector3 _origin;
    private Vector3 _offLeft;
    private Vector3 _offRight;
    private Vector3 _from;
    private Vector3 _to;

    public CameraPan(Transform camera, Camera? view)
    {
        _camera = camera;
        _view = view;
        _origin = camera.Position;
        _offLeft = _origin;
        _offRight = _origin;
    }

    /// <summary>Where the pan under way begins.</summary>
    public Vector3 From => _from;

    /// <summary>Where the pan under way ends.</summary>
    public Vector3 To => _to;

    /// <summary>Takes the camera's resting position, and the points half <paramref name="margin"/> beyond the left and right edges of its view at mid-height.</summary>
    public void Measure(float margin)
    {
        _origin = _camera.Position;
        float half = margin / 2f;
        Vector3 left = _view?.ViewportToWorldPoint(new Vector2(0f, 0.5f)) ?? _origin;
        Vector3 right = _view?.ViewportToWorldPoint(new Vector2(1f, 0.5f)) ?? _origin;
        _offLeft = new Vector3(left.X - half, left.Y, _origin.Z);
        _offRight = new Vector3(right.X + half, right.Y, _origin.Z);
    }

    /// <summary>Puts the camera off the left side, where the game waits for its first scene.</summary>
    public void PlaceOffLeft() => _camera.Position = _offLeft;

    public void BeginOut(bool forward)
    {
        _from = _origin;
        _to = forward ? _offRight : _offLeft;
    }

    /// <summary>Moves the camera to the side opposite to the way out, from where it pans back on.</summary>
    public void BeginIn(bool forward)
    {
        _from = forward ? _offLeft : _offRight;
        _to = _origin;
        _camera.Position = _from;
    }

    /// <summary>Places the camera along the pan by <paramref name="movement"/> at the stage's progress (not clamped).</summary>
    public void Follow(AnimationCurve movement, float progress)
    {
        float c = movement.Evaluate(progress);
        _camera.Position = _from + ((_to - _from) * c);
    }
}
