namespace Tami.Engine.Audio;

/// <summary>A request from the main thread to the audio thread, carried by the command ring.</summary>
internal struct VoiceCommand
{
    /// <summary>Start frame meaning "at the start of the next block", which is never late.</summary>
    public const long Now = long.MinValue;

    public Kind Type;
    public int Slot;
    public int Generation;
    public AudioClip? Clip;
    public long Frame;
    public long Position;
    public float Volume;
    public float Pitch;
    public bool Loop;
    public bool FadeIn;
    public int FadeFrames;
    public int Group;
    public int MaxInstances;
    public MixGraph? Graph;
    public MasterLimiter? Limiter;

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
