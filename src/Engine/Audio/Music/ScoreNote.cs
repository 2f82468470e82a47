namespace Tami.Engine.Audio.Music;

/// <summary>One note of a track: where it starts and how long it is held, in beats from the section's start.</summary>
public readonly record struct ScoreNote(double Beat, double Beats, int Pitch, double Velocity);
