using System;
using System.Collections.Generic;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Tami.Engine.Diagnostics;
using Tami.Game.Audio;
using Tami.Game.Rhythm;

namespace Tami.Game.Music;

/// <summary>
/// A state of the music state machine that plays one section: on enter its player is scheduled for
/// the layer's next hand-over clock; on leave the section computes the next point of its own grid,
/// ends there, starts its outro there, and leaves that clock to the section that follows.
/// </summary>
public sealed class MusicSection : StateMachineBehaviour
{
    public MusicPart? section;
    public bool loop = true;
    public TransitionType transition = TransitionType.Bar;
    public int transitionGrid = 1;
    public int barsOffset;
    public MusicPart? outroSection;
    public bool startInstantly;

    /// <summary>Seconds over which this section rises from its hand-over while the one before falls (0: a cut on the grid).</summary>
    public float crossFade;

    [NonSerialized]
    public MusicSequencer? sequencer;

    [NonSerialized]
    public AudioSource? source;

    [NonSerialized]
    public AudioSource? sourceOutro;

    [NonSerialized]
    private readonly List<MusicSequencer> _sequencers = new();

    [NonSerialized]
    private bool _checkedLength;

    // Entered before its music was rendered: it starts at the first bar after the music is ready.
    [NonSerialized]
    private bool _waitingForMusic;

    /// <summary>Which grid a section ends on.</summary>
    public enum TransitionType
    {
        Beat = 0,
        Bar = 1,
        End = 2,
        Instantly = 3,
    }

    private Metronome Metronome => sequencer!.metronome;

    /// <summary>Position of the playing clip within its grid cell.</summary>
    public int UnitIndex
    {
        get
        {
            if (transition is not (TransitionType.Beat or TransitionType.Bar) || source is null)
            {
                return 0;
            }
            double unit = transition == TransitionType.Beat ? Metronome.BeatDuration : Metronome.BarDuration;
            double u = (double)source.Time / unit;
            return (int)u % Math.Max(1, transitionGrid);
        }
    }

    /// <summary>The clock at which this section may end.</summary>
    public double NextGridTime
    {
        get
        {
            double c = PhysicsManager.FrameClock;
            bool playing = source is not null && source.IsPlaying;
            switch (transition)
            {
                case TransitionType.Beat:
                    return Metronome.NextBeatsClock(c, playing ? transitionGrid - UnitIndex : 1);
                case TransitionType.Bar:
                    return Metronome.NextBarsClock(c, playing ? transitionGrid - UnitIndex : 1);
                case TransitionType.End:
                    return c + (source is null ? 0 : source.TimeLeft());
                case TransitionType.Instantly:
                    return c;
                default:
                    EngineLog.WriteFormat(LogType.Error, this, "Unsupported TransitionType '{0}'", transition.ToString());
                    return -1;
            }
        }
    }

    /// <summary>The first sequencer of <paramref name="animator"/> that serves <paramref name="layerIndex"/>.</summary>
    internal static MusicSequencer? FindSequencer(Animator animator, int layerIndex, List<MusicSequencer> scratch)
    {
        animator.GetBehaviours(scratch);
        MusicSequencer? found = null;
        for (int i = 0; i < scratch.Count && found is null; i++)
        {
            // The layer's behaviours hear of an enter before the state's, so the layer's sequencer knows its layer by now.
            if (scratch[i].LayerIndex == layerIndex)
            {
                found = scratch[i];
            }
        }
        scratch.Clear();
        return found;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Prepare(animator, layerIndex);
        if (sequencer is null)
        {
            return;
        }
        sequencer.OnLoopEnter(this, stateInfo);
        if (section == null || source is null || source.Clip is null)
        {
            return;
        }
        _waitingForMusic = !MusicReady();
        if (_waitingForMusic)
        {
            return;
        }
        CheckLength(source.Clip);
        // A player still sounding until its scheduled end keeps its place there: the position set now is where its next pass starts.
        source.TimeSamples = Metronome.GetBarSamples(source.Clip.Frequency, barsOffset);
        source.Volume = section.volume;
        source.FadeInSeconds = crossFade;
        if (startInstantly)
        {
            source.Play();
        }
        else
        {
            source.PlayScheduled(StartClock());
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_waitingForMusic && MusicReady())
        {
            OnStateEnter(animator, stateInfo, layerIndex);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (sequencer is null)
        {
            return;
        }
        bool started = !_waitingForMusic;
        _waitingForMusic = false;
        sequencer.OnLoopExit(this, stateInfo);
        double end = sequencer.nextLoopClock;
        // A cross-fading section sounds on past the hand-over, falling while the next one rises.
        source?.SetScheduledEndTime(end + crossFade, crossFade);
        if (started && outroSection != null && sourceOutro is not null && sourceOutro.Clip is not null)
        {
            sourceOutro.PlayScheduled(end);
        }
    }

    /// <summary>
    /// The hand-over clock, unless an off state has let it fall behind the frame: then the next bar,
    /// so the music stays on the grid the board plays on.
    /// </summary>
    private double StartClock()
    {
        double clock = sequencer!.nextLoopClock;
        double now = PhysicsManager.FrameClock;
        return clock < now ? Metronome.NextBarClock(now) : clock;
    }

    /// <summary>
    /// Whether the section's clips have their samples. Without background rendering they are made
    /// here and now, never by the mixer's thread; with it, a clip still waiting is asked for first.
    /// </summary>
    private bool MusicReady()
    {
        AudioClip? outro = sourceOutro?.Clip;
        if (!ScorePreloader.Enabled)
        {
            source?.Clip?.Prepare();
            outro?.Prepare();
            return true;
        }
        bool ready = source?.Clip?.IsReady != false && outro?.IsReady != false;
        if (!ready)
        {
            ScorePreloader.Hurry(source?.Clip);
            ScorePreloader.Hurry(outro);
        }
        return ready;
    }

    private void Prepare(Animator animator, int layerIndex)
    {
        sequencer ??= FindSequencer(animator, layerIndex, _sequencers);
        if (sequencer is null)
        {
            EngineLog.Error($"No MusicSequencer on layer {layerIndex} of '{animator.RuntimeAnimatorController?.Name}'", animator);
            return;
        }
        if (source is null)
        {
            source = AddPlayer(animator, loop, section);
        }
        if (sourceOutro is null && outroSection != null)
        {
            sourceOutro = AddPlayer(animator, false, outroSection);
        }
    }

    private AudioSource AddPlayer(Animator animator, bool looping, MusicPart? part)
    {
        AudioSource player = animator.GameObject.AddComponent<AudioSource>();
        player.PlayOnAwake = false;
        // A seamless loop begins with its own wrapped tail, and a section may start part-way in.
        player.FadeIn = true;
        player.Loop = looping;
        player.OutputAudioMixerGroup = sequencer!.audioGroup;
        if (part != null)
        {
            player.Clip = part.audioClip;
            player.Volume = part.volume;
        }
        return player;
    }

    /// <summary>A clip that is not whole bars at the metronome's tempo drifts off the grid as it loops; say so once.</summary>
    private void CheckLength(AudioClip clip)
    {
        if (_checkedLength)
        {
            return;
        }
        _checkedLength = true;
        int bars = (int)Math.Round(clip.LengthDouble() / Metronome.BarDuration);
        if (bars < 1 || Metronome.GetBarSamples(clip.Frequency, bars) != clip.Samples)
        {
            EngineLog.WriteFormat(LogType.Warning, this, "Music clip '{0}' is {1} frames, not a whole number of bars at {2} BPM", clip.Name, clip.Samples, Metronome.BPM);
        }
    }
}
