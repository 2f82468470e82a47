namespace Tami.Engine.Audio;

/// <summary>A report from the audio thread. <see cref="Frames"/> is how late a start was, or the underrun total.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, VoiceId Voice, long Frames);
