using Tami.Engine.Objects;
using Tami.Game.Presentation;

namespace Tami.Game.Audio;

/// <summary>
/// What a piece plays: a sound asset, now or at a game clock, together with an optional particle
/// effect fired at the same clock.
/// </summary>
public abstract class SoundPlayer : Behaviour
{
    public GameObject? visualEffect;

    public abstract Sound? Sound { get; }

    public bool IsVisualEffect => visualEffect != null;

    /// <summary>Active, with a sound that yields a clip. Reading it makes a pick on random pools.</summary>
    public bool IsPlayable => IsActiveAndEnabled && Sound != null && Sound.Clip is not null;

    public void Play() => PlayAt(1f);

    public void PlayAt(float volume)
    {
        if (!IsPlayable)
        {
            return;
        }
        SoundManager.Instance?.PlaySound(Sound!, volume);
        if (IsVisualEffect)
        {
            PositionedParticles.Instance?.Play(Transform);
        }
    }

    public void Play(double clock)
    {
        if (!IsPlayable)
        {
            return;
        }
        SoundManager.Instance?.PlaySound(Sound!, clock, 1f);
        if (IsVisualEffect)
        {
            PositionedParticles.Instance?.Play(Transform, clock);
        }
    }

    /// <summary>The start step; overrides must call the base.</summary>
    protected override void Start()
    {
        if (IsVisualEffect)
        {
            PositionedParticles.Instance?.Register(Transform, visualEffect!);
        }
    }

    /// <summary>The destruction step; overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        if (IsVisualEffect)
        {
            PositionedParticles.Instance?.Unregister(Transform);
        }
    }
}
