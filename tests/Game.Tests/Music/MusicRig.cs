using System;
using System.Collections.Generic;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Music;
using Tami.Game.Rhythm;

namespace Tami.Game.Tests.Music;

/// <summary>
/// A music state machine built in code on a fresh offline engine whose clock starts at 0, with the
/// simulation clock running and every mixed frame recorded, so a hand-over can be found to the sample.
/// Each part's clip is a constant, so the value heard tells which parts are sounding.
/// </summary>
internal sealed class MusicRig : IDisposable
{
    public const int Rate = 48000;

    private readonly Recorder _recorder = new(Rate * 30);
    private readonly List<AnimatorParameter> _parameters = new();

    public MusicRig(HeadlessLoop loop)
    {
        Loop = loop;
        Engine = new AudioEngine();
        Engine.SetDevice(new OfflineRenderer());
        AudioSystem.Install(Engine, followFrameClock: true);
        Engine.Tap = _recorder;
        Mixer = new AudioMixer("Test");
        MusicGroup = Mixer.AddGroup("Music");
        AmbienceGroup = Mixer.AddGroup("Ambience");
        Engine.AddMixer(Mixer);
        new GameObject("Physics").AddComponent<PhysicsManager>();
    }

    public HeadlessLoop Loop { get; }

    public AudioEngine Engine { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup MusicGroup { get; }

    public AudioMixerGroup AmbienceGroup { get; }

    public Animator? Machine { get; private set; }

    /// <summary>A part whose clip is <paramref name="bars"/> bars (at 120 BPM, 4/4) of the constant <paramref name="value"/>.</summary>
    public static MusicPart Part(string name, float value, int bars)
    {
        var data = new float[bars * 2 * Rate];
        Array.Fill(data, value);
        MusicPart part = DataAsset.Create<MusicPart>();
        part.Name = name;
        part.audioClip = AudioClip.Wrap(name, data, 1, Rate);
        return part;
    }

    public static MusicSection Section(MusicPart? part, MusicSection.TransitionType transition = MusicSection.TransitionType.Bar, int grid = 1, int barsOffset = 0, MusicPart? outro = null)
    {
        MusicSection section = DataAsset.Create<MusicSection>();
        section.section = part;
        section.transition = transition;
        section.transitionGrid = grid;
        section.barsOffset = barsOffset;
        section.outroSection = outro;
        return section;
    }

    /// <summary>A layer named <paramref name="prefix"/> with an off state and one state per section, each reached by its trigger.</summary>
    public AnimatorLayer Layer(string prefix, AudioMixerGroup group, bool resetsTriggers, params (string Name, MusicSection Section)[] sections)
    {
        MusicSequencer sequencer = DataAsset.Create<MusicSequencer>();
        sequencer.audioGroup = group;
        sequencer.stateChangeResetsTriggers = resetsTriggers;
        var states = new List<AnimatorState> { new() { name = "Off", behaviours = new StateMachineBehaviour[] { DataAsset.Create<MusicOff>() } } };
        var transitions = new List<AnimatorTransition>();
        foreach ((string name, MusicSection section) in sections)
        {
            states.Add(new AnimatorState { name = name, behaviours = new StateMachineBehaviour[] { section } });
            transitions.Add(Transition(prefix + name, name));
        }
        transitions.Add(Transition(prefix + "Off", "Off"));
        return new AnimatorLayer
        {
            name = prefix.Trim(),
            defaultState = "Off",
            behaviours = new StateMachineBehaviour[] { sequencer },
            states = states.ToArray(),
            anyStateTransitions = transitions.ToArray(),
        };
    }

    /// <summary>Puts the layers on an animator and runs a frame, so each layer's off state (and its sequencer) has heard of it.</summary>
    public Animator Build(params AnimatorLayer[] layers)
    {
        AnimatorController controller = DataAsset.Create<AnimatorController>();
        controller.Name = "Test Music";
        controller.parameters = _parameters.ToArray();
        controller.layers = layers;
        controller.Prepare();
        var go = new GameObject("Music");
        Machine = go.AddComponent<Animator>();
        Machine.controller = controller;
        Loop.Frame();
        return Machine;
    }

    public void Trigger(string name) => Machine!.SetTrigger(name);

    /// <summary>Runs frames until the frame clock has reached <paramref name="clock"/>.</summary>
    public void RunTo(double clock)
    {
        while (PhysicsManager.FrameClock < clock)
        {
            Loop.Frame();
        }
    }

    public static long Frame(double clock) => (long)Math.Round(clock * Rate);

    /// <summary>The left channel as heard at a frame of the timeline.</summary>
    public float At(long frame) => _recorder.At(frame);

    /// <summary>The first frame at or after <paramref name="from"/> whose value differs from the one at <paramref name="from"/>.</summary>
    public long NextChange(long from)
    {
        float value = At(from);
        long f = from;
        while (f < _recorder.Count && At(f) == value)
        {
            f++;
        }
        return f;
    }

    public int AudioSourceCount => Machine!.GameObject.GetComponents<AudioSource>().Length;

    public void Dispose() => Engine.Tap = null;

    private AnimatorTransition Transition(string trigger, string to)
    {
        if (!_parameters.Exists(p => p.name == trigger))
        {
            _parameters.Add(new AnimatorParameter { name = trigger, type = AnimatorParameterType.Trigger });
        }
        return new AnimatorTransition { to = to, conditions = new[] { new AnimatorCondition { parameter = trigger, mode = AnimatorConditionMode.If } } };
    }

    private sealed class Recorder : IAudioTap
    {
        private readonly float[] _left;

        public Recorder(int frames) => _left = new float[frames];

        public long Count { get; private set; }

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            for (int i = 0; i + 1 < interleavedStereo.Length && Count < _left.Length; i += 2)
            {
                _left[Count++] = interleavedStereo[i];
            }
        }

        public float At(long frame) => frame < Count ? _left[frame] : throw new ArgumentOutOfRangeException(nameof(frame), frame, $"only {Count} frames were mixed");
    }
}
