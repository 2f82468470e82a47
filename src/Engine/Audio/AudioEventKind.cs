namespace Tami.Engine.Audio;

public enum AudioEventKind
{
    /// <summary>A voice finished, was stopped, or reached its end time; its id is free again.</summary>
    VoiceEnded,

    /// <summary>A voice was asked to start at a frame the mixer had already passed; it started at once.</summary>
    StartedLate,

    /// <summary>The device ran dry before the next block arrived.</summary>
    Underrun,
}
