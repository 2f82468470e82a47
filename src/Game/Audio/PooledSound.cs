using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Game.Support;

namespace Tami.Game.Audio;

/// <summary>One reusable sound object: an audio source that starts a sound at an exact audio time.</summary>
public sealed class PooledSound : PooledObject<PooledSound>
{
    public AudioSource Source { get; private set; } = null!;

    public TimedObject TimedObject { get; private set; }

    /// <summary>Audio-engine seconds at which the clip will have finished.</summary>
    public double EndTime { get; private set; }

    public bool IsPlaying => Source.IsPlaying;

    public bool IsVirtual => Source.IsVirtual;

    public void PlaySound(Sound sound, TimedObject timedObject, float volume)
    {
        TimedObject = timedObject;
        double now = AudioSystem.DspTime;
        AudioClip? clip = sound.Clip;
        double start = timedObject.time > now ? timedObject.time : now;
        EndTime = start + (clip?.LengthDouble() ?? 0);
        Source.Clip = clip;
        Source.OutputAudioMixerGroup = sound.MixerGroup;
        Source.Volume = sound.Volume * volume;
        Source.MaxInstances = sound.maxInstances;
        if (timedObject.time > now)
        {
            Source.PlayScheduled(timedObject.time);
        }
        else
        {
            Source.Play();
        }
    }

    public void Reset()
    {
        Source.Stop();
        Source.Clip = null;
        Source.Loop = false;
    }

    protected override void Awake()
    {
        Source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Source.PlayOnAwake = false;
        Reset();
    }
}
