using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Game.Rhythm;
using Tami.Game.Support;

namespace Tami.Game.Audio;

/// <summary>
/// Plays every short sound of the game, now or at an exact game clock, at most once per sound asset
/// and start time, from a pool of sound objects that are released once their clip has ended.
/// </summary>
public sealed class SoundManager : GameObjectDelayedPool<SoundManager, PooledSound, SoundManager.PooledInitParameters>
{
    public RhythmConfig? config;
    public int overrideSampleRate;
    public int overrideBufferSize;
    public readonly Dictionary<TimedObject, PooledSound> currentlyplaying = new();

    private readonly Metronome _fallbackMetronome = new();
    private PooledInitParameters _pooledInitParameters;

    private Metronome Metronome => config != null ? config.metronome : _fallbackMetronome;

    protected override double Time => Metronome.DspTime;

    /// <summary>A sound for the board's present: on the sample of the board's clock, which runs ahead of the heard time by the picture's offset.</summary>
    public void PlaySound(Sound sound, float volume) => PlayUnique(sound, Metronome.DspTime + PhysicsManager.Lead, volume);

    public void PlaySound(Sound sound, double clock, float volume) => PlayUnique(sound, clock, volume);

    protected override void OnAwake()
    {
        AudioConfiguration current = AudioSystem.GetConfiguration();
        if (overrideBufferSize > 0 || overrideSampleRate > 0)
        {
            AudioSystem.Reset(current with
            {
                BlockSize = overrideBufferSize > 0 ? overrideBufferSize : current.BlockSize,
                SampleRate = overrideSampleRate > 0 ? overrideSampleRate : current.SampleRate,
            });
        }
        AudioConfiguration c = AudioSystem.GetConfiguration();
        EngineLog.InfoFormat(
            "Current audio settings - Sample Rate: {0}, Speaker Mode: {1}, DSP Buffer Size: {2}, #Voices: {3} real | {4} virtual",
            c.SampleRate, c.SpeakerMode.ToString(), c.BlockSize, c.RealVoices, c.VirtualVoices);
    }

    protected override void Initialize(PooledSound pooledSound, PooledInitParameters initParameters)
    {
        pooledSound.Enabled = true;
        pooledSound.PlaySound(initParameters.Sound, initParameters.TimedObject, initParameters.Volume);
        Put(pooledSound);
    }

    protected override double PutDelayed(PooledSound pooledSound) => pooledSound.EndTime;

    protected override bool Ended(PooledSound pooledObject)
    {
        if (pooledObject.IsPlaying && !pooledObject.IsVirtual)
        {
            return false;
        }
        pooledObject.Reset();
        currentlyplaying.Remove(pooledObject.TimedObject);
        return true;
    }

    protected override void Remove(PooledSound pooled)
    {
        base.Remove(pooled);
        currentlyplaying.Remove(pooled.TimedObject);
    }

    private void PlayUnique(Sound sound, double dspTime, float volume)
    {
        var key = new TimedObject(dspTime, sound);
        if (currentlyplaying.ContainsKey(key))
        {
            return;
        }
        _pooledInitParameters = new PooledInitParameters(sound, key, volume);
        PooledSound pooled = Get(_pooledInitParameters);
        currentlyplaying.Add(key, pooled);
    }

    public readonly record struct PooledInitParameters(Sound Sound, TimedObject TimedObject, float Volume) : IPooledInitParameter
    {
        public Vector2 Position => Vector2.Zero;

        public Transform? Parent => null;
    }
}
