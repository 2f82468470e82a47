using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Game.Rhythm;

/// <summary>
/// The rhythm settings shared by the board: the metronome, how far a ball travels per beat, how
/// often emitters release balls and how long balls live; and the clocks derived from them.
/// </summary>
public sealed class RhythmConfig : DataAsset
{
    public Metronome metronome = new();
    public float unitsPerBeat = 1f;
    public float beatsPerBall = 1f;
    public int lifeTimeInBeats = 16;

    private IAudioTimeSource? _listening;

    /// <summary>Grid units per second.</summary>
    public double Speed => (double)unitsPerBeat / metronome.BeatDuration;

    /// <summary>Seconds per grid unit.</summary>
    public double UnitDuration => metronome.BeatDuration / (double)unitsPerBeat;

    /// <summary>Seconds between two balls of one emitter.</summary>
    public double Interval => metronome.BeatDuration * (double)beatsPerBall;

    public double NextEmitClock(double clock) => metronome.NextSubBeatClock(clock, beatsPerBall);

    public double NextDeathClock(double clock) => metronome.NextBeatsClock(clock, lifeTimeInBeats);

    /// <summary>The nearest boundary of the half-unit grid: where a ball crosses a cell edge.</summary>
    public double CurrentCollisionClock(double clock) => metronome.ClosestBeatFractionClock(clock, (double)unitsPerBeat * 0.5);

    public double CurrentHalfCollisionClock(double clock) => metronome.ClosestBeatFractionClock(clock, (double)unitsPerBeat * 0.25);

    protected override void OnEnable()
    {
        metronome.Initialize();
        _listening = AudioTime.Source;
        _listening.ConfigurationChanged += AudioConfigurationChanged;
    }

    protected override void OnDisable()
    {
        if (_listening is not null)
        {
            _listening.ConfigurationChanged -= AudioConfigurationChanged;
            _listening = null;
        }
    }

    private void AudioConfigurationChanged(bool deviceWasChanged) => metronome.SampleRateChanged();
}
