using Tami.Engine.Audio;

namespace Tami.Engine.Video;

/// <summary>A prepared film: picture size, frame rate, length in frames and the sound track, if it has one.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, AudioClip? Sound)
{
    public double Length => FrameCount / FrameRate;

    public int FrameBytes => Width * Height * 4;
}
