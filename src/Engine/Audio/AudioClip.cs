using System;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// Decoded audio: interleaved float sample frames at a fixed frequency. The mixer reads the
/// samples from its own thread, so a clip's data never changes once it has been created.
/// A deferred clip knows its length at once and makes its samples when they are first asked for
/// (or when <see cref="Prepare"/> is called), on whichever thread asks first. It may let them go
/// (<see cref="Release"/>) and make them again when next asked; a voice playing them keeps its own
/// reference, so what sounds is never changed.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _source;
    private readonly object? _gate;
    private float[]? _data;
    private static long _useClock;
    private long _lastUse;
    private int _holders;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    private AudioClip(string name, Func<float[]> source, int channels, int frequency, int samples)
    {
        Name = name;
        _source = source;
        _gate = new object();
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sampling frequency in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds (single precision, like the player's position in seconds).</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => Samples / (double)Frequency;

    internal float[] Data => Volatile.Read(ref _data) ?? Make();

    /// <summary>True once the samples exist; a clip that is not deferred always has them.</summary>
    public bool IsReady => Volatile.Read(ref _data) is not null;

    /// <summary>When the clip was last played or made, on a clock shared by every clip: a higher stamp is more recent.</summary>
    internal long LastUse => Volatile.Read(ref _lastUse);

    /// <summary>Marks the clip as just used (a voice started it or its samples were made).</summary>
    internal void Touch() => Volatile.Write(ref _lastUse, Interlocked.Increment(ref _useClock));

    /// <summary>Lets a deferred clip's samples go, to be made again when next asked for; false for a clip that cannot make them again.</summary>
    public bool Release()
    {
        if (_source is null)
        {
            return false;
        }
        LetGo();
        return true;
    }

    /// <summary>
    /// Lets a deferred clip's samples go and hands back the array that held them (none if there were
    /// none, or for a clip that cannot make them again). Once <see cref="IsHeld"/> is false the array
    /// is no voice's, and may be filled with other samples.
    /// </summary>
    internal float[]? LetGo() => _source is null ? null : Interlocked.Exchange(ref _data, null);

    /// <summary>
    /// Counts a voice that took the samples. Called before <see cref="Data"/> is read: after
    /// <see cref="LetGo"/> a holder reads no array but a newly made one, so an array let go while
    /// nobody holds the clip can never reach a voice.
    /// </summary>
    internal void Hold() => Interlocked.Increment(ref _holders);

    /// <summary>Once the voice that held the samples has ended on the mixer's side.</summary>
    internal void Unhold() => Interlocked.Decrement(ref _holders);

    /// <summary>Whether a voice may still read samples this clip handed out.</summary>
    internal bool IsHeld => Volatile.Read(ref _holders) > 0;

    /// <summary>Makes a clip from interleaved frames; the array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(channels, frequency);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples is not a whole number of {channels}-channel frames", nameof(interleaved));
        }
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> without copying; the caller must not change it afterwards.</summary>
    public static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        Validate(channels, frequency);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples is not a whole number of {channels}-channel frames", nameof(interleaved));
        }
        return new AudioClip(name, interleaved, channels, frequency);
    }

    /// <summary>
    /// A clip of <paramref name="samples"/> frames whose interleaved data <paramref name="source"/>
    /// makes once, when first needed; it must give exactly that many frames.
    /// </summary>
    public static AudioClip Deferred(string name, Func<float[]> source, int channels, int frequency, int samples)
    {
        ArgumentNullException.ThrowIfNull(source);
        Validate(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        return new AudioClip(name, source, channels, frequency, samples);
    }

    /// <summary>Makes a deferred clip's samples now, waiting for them if another thread is making them.</summary>
    public void Prepare() => _ = Data;

    /// <summary>Copies frames starting at <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        float[] data = Data;
        int count = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    public override string ToString() => $"{Name} ({Samples} frames, {Channels} ch, {Frequency} Hz)";

    /// <summary>
    /// Gives a deferred clip its samples when they were made along with another clip's; no lock, so
    /// a clip whose own maker waits for that other one is never blocked by it.
    /// </summary>
    internal void Fill(float[] data)
    {
        if (data.Length != Samples * Channels)
        {
            throw new InvalidOperationException($"Clip '{Name}': made {data.Length} samples where {Samples} frames of {Channels} channels were announced");
        }
        Interlocked.CompareExchange(ref _data, data, null);
    }

    private float[] Make()
    {
        lock (_gate!)
        {
            // The samples made are handed back even if another thread lets them go at once.
            float[]? data = Volatile.Read(ref _data);
            if (data is null)
            {
                data = _source!();
                Fill(data);
            }
            return data;
        }
    }

    private static void Validate(int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips have one or two channels");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the frequency must be positive");
        }
    }
}
