namespace Tami.Engine.Audio;

public enum WavSampleFormat
{
    Pcm16,
    Float32,
}
