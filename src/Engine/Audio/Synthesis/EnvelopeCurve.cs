namespace Tami.Engine.Audio.Synthesis;

public enum EnvelopeCurve
{
    /// <summary>Straight lines between the stages.</summary>
    Linear,

    /// <summary>Decay and release fall like a struck or plucked body: fast first, then slowly.</summary>
    Exponential,
}
