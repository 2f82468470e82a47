namespace Tami.Engine.Audio.Synthesis;

/// <summary>A small room: parallel damped combs into all-passes, decorrelated between the channels.</summary>
public sealed record ReverbSettings
{
    /// <summary>0 (tiny) to 1 (long tail).</summary>
    public double Size { get; init; } = 0.5;

    /// <summary>0 (bright) to 1 (dark).</summary>
    public double Damping { get; init; } = 0.5;

    public double Mix { get; init; } = 0.2;
}
