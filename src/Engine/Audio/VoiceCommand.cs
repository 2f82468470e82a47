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
    public long frame;
    public long position;
    public float volume;
    public float pitch;
    public bool loop;
    public bool fadeIn;
    public int group;
    public MixGraph? graph;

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
    }
}
