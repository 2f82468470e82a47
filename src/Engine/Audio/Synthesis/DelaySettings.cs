namespace Tami.Engine.Audio.Synthesis;

/// <summary>An echo: the right channel's repeat comes slightly later, for width.</summary>
public sealed record DelaySettings
{
    public double Time { get; init; } = 0.2;

    public double Feedback { get; init; } = 0.3;

    public double Mix { get; init; } = 0.2;
}
