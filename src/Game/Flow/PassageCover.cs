using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using State = Tami.Game.Flow.SceneTransition.State;

namespace Tami.Game.Flow;

/// <summary>
/// The passage with reduced motion: in place of the pan a cover in the background's colour fades
/// in on the way out, holds while the coming scene loads, and fades out on the way in, on the
/// same curve and the same stage times as the pan.
/// </summary>
public sealed class PassageCover
{
    private readonly SpriteRenderer? _cover;
    private readonly Camera? _camera;

    public PassageCover(SpriteRenderer? cover, Camera? camera)
    {
        _cover = cover;
        _camera = camera;
        Hide();
    }

    /// <summary>How much the cover hides the scene, 0 to 1.</summary>
    public float Opacity => _cover is { Enabled: true } c ? c.color.A : 0f;

    public void Follow(State stage, AnimationCurve movement, float progress, bool still)
    {
        if (_cover is null || !still || stage == State.None)
        {
            Hide();
            return;
        }
        float along = movement.Evaluate(System.Math.Clamp(progress, 0f, 1f));
        float opacity = stage switch
        {
            State.Out => along,
            State.In => 1f - along,
            _ => 1f,
        };
        Color colour = _camera?.backgroundColor ?? Color.White;
        _cover.color = colour with { A = System.Math.Clamp(opacity, 0f, 1f) };
        _cover.Enabled = true;
    }

    public void Hide()
    {
        if (_cover is not null)
        {
            _cover.Enabled = false;
        }
    }
}
