using System.Collections.Generic;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: voices and child groups sum into it, and its volume (in
/// decibels) scales the sum before it passes to its parent.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volumeDb;
    private float? _overrideDb;
    private float _trimDb;
    private float _targetGain = 1f;
    private BusCompressor? _compressor;

    internal AudioMixerGroup(string name, AudioMixer? mixer, AudioMixerGroup? parent, float volumeDb)
    {
        Name = name;
        Mixer = mixer;
        Parent = parent;
        _volumeDb = volumeDb;
        RefreshGain();
        parent?._children.Add(this);
    }

    public string Name { get; }

    /// <summary>The mixer that owns this group (none for the engine's own output bus).</summary>
    public AudioMixer? Mixer { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>The authored volume; an exposed parameter that is set overrides it until cleared.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = value;
            RefreshGain();
        }
    }

    /// <summary>Turns the bus down while its own level is above a threshold (none: it passes as is).</summary>
    public BusCompressor? Compressor
    {
        get => Volatile.Read(ref _compressor);
        set => Volatile.Write(ref _compressor, value);
    }

    /// <summary>The volume in force: the parameter override if there is one, else the authored volume.</summary>
    public float EffectiveVolumeDb => _overrideDb ?? _volumeDb;

    /// <summary>
    /// The listener's own level for the bus, added to the volume in force. It is kept apart from the
    /// parameters so that fades and muting, which write those, act on top of it; at the floor the bus is silent.
    /// </summary>
    public float TrimDb
    {
        get => _trimDb;
        set
        {
            _trimDb = value;
            RefreshGain();
        }
    }

    /// <summary>The linear gain the bus is heading for: its volume in force and its trim together.</summary>
    public float Gain => TargetGain;

    /// <summary>Written by the main thread, read by the audio thread once per block.</summary>
    internal float TargetGain => Volatile.Read(ref _targetGain);

    /// <summary>The gain reached at the end of the last block; audio thread only.</summary>
    internal float CurrentGain { get; set; } = -1f;

    /// <summary>Position in the engine's mix graph, or -1 while the mixer is not attached.</summary>
    internal int GraphIndex { get; set; } = -1;

    public override string ToString() => Mixer is null ? Name : $"{Mixer.Name}/{Name}";

    internal void SetOverride(float? decibels)
    {
        _overrideDb = decibels;
        RefreshGain();
    }

    internal bool HasOverride => _overrideDb.HasValue;

    private void RefreshGain() =>
        Volatile.Write(ref _targetGain, _trimDb <= Decibels.Floor ? 0f : Decibels.ToGain(EffectiveVolumeDb + _trimDb));
}
