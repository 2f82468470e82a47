using System;

namespace Tami.Engine.Audio;

/// <summary>
/// The output settings of the mixer. Copy one with <c>with { … }</c> and hand it to
/// <see cref="AudioEngine.Reset"/> to change them.
/// </summary>
public readonly record struct AudioConfiguration
{
    public AudioConfiguration()
    {
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; init; } = 48000;

    /// <summary>Frames per mixing block (the DSP buffer size).</summary>
    public int BlockSize { get; init; } = 256;

    /// <summary>Voices that are mixed; the loudest and newest win.</summary>
    public int RealVoices { get; init; } = 128;

    /// <summary>All voices that can exist at once, real ones included; the rest advance silently.</summary>
    public int VirtualVoices { get; init; } = 512;

    public AudioSpeakerMode SpeakerMode { get; init; } = AudioSpeakerMode.Stereo;

    /// <summary>Blocks a real-time device keeps queued ahead of the listener.</summary>
    public int QueueBlocks { get; init; } = 3;

    public static AudioConfiguration Default => new();

    internal void Validate()
    {
        if (SampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(SampleRate), SampleRate, "expected 8000 to 192000 Hz");
        }
        if (BlockSize is < 16 or > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(BlockSize), BlockSize, "expected 16 to 8192 frames");
        }
        if (RealVoices < 1 || VirtualVoices < RealVoices)
        {
            throw new ArgumentOutOfRangeException(nameof(RealVoices), RealVoices, "expected at least one real voice and no more real than virtual voices");
        }
        if (QueueBlocks is < 1 or > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(QueueBlocks), QueueBlocks, "expected 1 to 64 queued blocks");
        }
    }
}
