using System;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Game.Rhythm;

namespace Tami.Game.Music;

/// <summary>
/// Attached to a layer of the music state machine: keeps the layer's next hand-over clock, where
/// the section being left ends and the next one starts.
/// </summary>
public sealed class MusicSequencer : InitializedBehavior
{
    public AudioMixerGroup? audioGroup;

    /// <summary>The rhythm settings whose metronome gives the grid; without them, <see cref="metronome"/> as authored.</summary>
    public RhythmConfig? config;
    public Metronome metronome = new();
    public bool stateChangeResetsTriggers = true;

    [NonSerialized]
    public double nextLoopClock;

    [NonSerialized]
    public MusicSection? currentSection;

    public int Layer => LayerIndex;

    public void OnLoopEnter(MusicSection musicSection, AnimatorStateInfo stateInfo) => currentSection = musicSection;

    public void OnLoopExit(MusicSection musicSection, AnimatorStateInfo stateInfo)
    {
        nextLoopClock = musicSection.NextGridTime;
        if (stateChangeResetsTriggers)
        {
            Animator.ResetAllTriggers();
        }
        currentSection = null;
    }

    protected override void Initialize()
    {
        if (config != null)
        {
            metronome = config.metronome;
        }
        nextLoopClock = metronome.NextBarClock(PhysicsManager.FrameClock);
        currentSection = null;
    }
}
