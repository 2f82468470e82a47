using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Presentation;

namespace Tami.Game.Board;

/// <summary>A piece on a cell edge that the player switches on and off; while on it releases a ball on every emission clock.</summary>
public sealed class Emitter : Behaviour, IPointerClickHandler
{
    public GameObject? activeState;
    public SoundPlayer? toggleSound;
    public ParticleSystem? sleepEffect;
    public Orientation orientation = Orientation.NE;
    public ColorType color = ColorType.Red;

    private Animator? _animator;
    private bool _emitting;

    public ColorType Color
    {
        get => color;
        set => PieceColor.Set(this, ref color, value);
    }

    public Direction Direction
    {
        set => GetComponent<AssetSwap>()?.SetDirection(value);
    }

    public bool Emitting
    {
        get => _emitting;
        set
        {
            if (value == _emitting)
            {
                return;
            }
            EmitterManager.Instance?.UpdateEmitting(this, value);
            _animator?.SetBool(AnimatorParameters.Active, value);
            if (sleepEffect != null)
            {
                if (value)
                {
                    sleepEffect.Stop(withChildren: true, clear: true);
                }
                else
                {
                    sleepEffect.Play();
                }
            }
            _emitting = value;
        }
    }

    /// <summary>Releases one ball along the emitter's diagonal, as if it had left exactly on <paramref name="emitClock"/>.</summary>
    public void Emit(double emitClock)
    {
        if (!_emitting || BallManager.Instance is null)
        {
            return;
        }
        Vector3 p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        Ball ball = BallManager.Instance.Get(position, color);
        Vector3 d = Vector3.Transform(Vector3.UnitY, orientation.AsRotation());
        ball.ChangeDirectionInit(position, emitClock, new Vector2(d.X, d.Y), adjustTrail: true);
        _animator?.SetTrigger(AnimatorParameters.Emit);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Emitting = !Emitting;
        toggleSound?.Play();
    }

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        // The authored colour and direction are applied here; no editor pass runs in the game.
        Color = color;
        Direction = orientation.DominantDirection();
    }

    protected override void OnEnable() => Emitting = _emitting;

    protected override void OnDisable() => Emitting = false;
}
