namespace Tami.Engine.Audio;

/// <summary>Channel layout of the output. The mixer always renders stereo frames; mono sums them.</summary>
public enum AudioSpeakerMode
{
    Mono = 1,
    Stereo = 2,
}
