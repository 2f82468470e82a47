using System;
using System.Collections.Generic;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Music;

/// <summary>Silences its layer at once: every player on the machine's object that plays through the layer's bus stops, scheduled ones included.</summary>
public sealed class MusicOff : InitializedBehavior
{
    [NonSerialized]
    public MusicSequencer? sequencer;

    [NonSerialized]
    public readonly List<AudioSource> audioSources = new();

    [NonSerialized]
    private readonly List<MusicSequencer> _sequencers = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (sequencer is null)
        {
            return;
        }
        animator.GameObject.GetComponents(audioSources);
        for (int i = 0; i < audioSources.Count; i++)
        {
            if (audioSources[i].OutputAudioMixerGroup == sequencer.audioGroup)
            {
                audioSources[i].Stop();
            }
        }
        audioSources.Clear();
    }

    protected override void Initialize()
    {
        sequencer = MusicSection.FindSequencer(Animator, LayerIndex, _sequencers);
        if (sequencer is null)
        {
            EngineLog.Error($"No MusicSequencer on layer {LayerIndex} of '{Animator.RuntimeAnimatorController?.Name}': the off state cannot tell which players to stop", Animator);
        }
    }
}
