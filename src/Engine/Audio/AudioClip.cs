using System;

namespace Tami.Engine.Audio;

/// <summary>
/// Decoded audio: interleaved float sample frames at a fixed frequency. The mixer reads the
/// samples from its own thread, so a clip's data never changes once it has been created.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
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

    internal float[] Data => _data;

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

    /// <summary>Copies frames starting at <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int count = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    public override string ToString() => $"{Name} ({Samples} frames, {Channels} ch, {Frequency} Hz)";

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
