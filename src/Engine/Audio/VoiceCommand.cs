namespace Tami.Engine.Audio;

/// <summary>A request from the main thread to the audio thread, carried by the command ring.</summary>
internal struct VoiceCommand
{
    /// <summary>Start frame meaning "at the start of the next block", which is never late.</summary>
    public const long Now = long.MinValue;

    public Kind type;
    public int slot;
    public int generation;
    public AudioClip? clip;

    /// <summary>The clip's samples, taken on the main thread: the mixer never makes them, and a clip whose samples are let go meanwhile plays on.</summary>
    public float[]? data;
    public long frame;
    public long position;
    public float volume;
    public float pitch;
    public bool loop;
    public bool fadeIn;
    public int fadeFrames;
    public int group;
    public int maxInstances;
    public MixGraph? graph;
    public MasterLimiter? limiter;

    public enum Kind : byte
    {
        Start,
        End,
        Stop,
        Volume,
        Pitch,
        Loop,
        Group,
        Seek,
        Graph,
        Limiter,
    }
}
