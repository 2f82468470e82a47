namespace Tami.Engine.Audio;

/// <summary>How a voice plays: what the main thread hands over when it starts one.</summary>
public struct VoiceStart
{
    public VoiceStart()
    {
    }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed; also scales the pitch. Must be positive.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Mixer group to play through; none plays straight into the output.</summary>
    public AudioMixerGroup? Group { get; set; }

    /// <summary>Clip frame to start from.</summary>
    public long StartPosition { get; set; }

    /// <summary>Fade in over the fade length from the start frame, for clips that start where they already sound.</summary>
    public bool FadeIn { get; set; }

    /// <summary>A longer fade-in, in frames, for a bed that cross-fades with the one before it (0: only <see cref="FadeIn"/>).</summary>
    public int FadeInFrames { get; set; }

    /// <summary>
    /// How many voices of this clip may sound at once (0: any number). When one more starts, the
    /// oldest fades out from that start over a few milliseconds.
    /// </summary>
    public int MaxInstances { get; set; }
}
