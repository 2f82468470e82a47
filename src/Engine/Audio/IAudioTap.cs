using System;

namespace Tami.Engine.Audio;

/// <summary>Sees every mixed block. Runs on the audio thread: it must neither block nor allocate.</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate);
}
