using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Video;
using Tami.Game.Audio;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// Plays a sound as the film passes <see cref="playTime"/>, and again on every pass after the film
/// jumps back before it. The sound is placed on the sample of that film time, on the audio clock
/// the film runs on, rather than at whichever frame happens to notice the crossing.
/// </summary>
public sealed class VideoSound : Behaviour
{
    public VideoPlayerState? videoState;
    public Sound? sound;
    public AudioSource? audioSource;
    public float playTime;
    public float lastTime = -1f;

    public bool CanPlay => videoState is not null && sound is not null && audioSource is not null && audioSource.Enabled;

    protected override void Start()
    {
        if (sound is not null && audioSource is not null)
        {
            audioSource.OutputAudioMixerGroup = sound.MixerGroup;
            audioSource.Volume = sound.Volume;
        }
    }

    protected override void Update()
    {
        if (!CanPlay || !videoState!.IsPlaying)
        {
            return;
        }
        // Looking one start lead ahead of the heard sample leaves the mixer time to start the sound
        // exactly on the film's sample.
        float t = videoState.PlaybackTime + (float)VideoPlayer.StartLead;
        if (t < lastTime)
        {
            lastTime = -1f;
        }
        if (lastTime != t && lastTime <= playTime && playTime <= t)
        {
            Fire();
        }
        lastTime = t;
    }

    private void Fire()
    {
        if (sound!.Clip is not AudioClip clip)
        {
            return;
        }
        // On top of whatever the source plays, as a one-shot would be, but on the sample of playTime
        // (at once when that sample has already been heard, after a jump back past it).
        AudioSystem.Engine.PlayScheduled(clip, new VoiceStart
        {
            Volume = audioSource!.Volume,
            Group = audioSource.OutputAudioMixerGroup,
        }, videoState!.DspTimeOf(playTime));
    }
}
