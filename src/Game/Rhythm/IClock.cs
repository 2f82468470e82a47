namespace Tami.Game.Rhythm;

/// <summary>Anything that tells the time on some clock (the metronome tells audio time).</summary>
public interface IClock<out T>
{
    T Clock { get; }
}
