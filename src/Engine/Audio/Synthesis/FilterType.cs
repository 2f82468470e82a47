namespace Tami.Engine.Audio.Synthesis;

public enum FilterType
{
    Lowpass,
    Highpass,
    Bandpass,
}
