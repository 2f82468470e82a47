using System;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Game.Rhythm;

/// <summary>
/// The game's musical time: the audio output clock, the tempo and metre, and the beat grid. Every
/// emission, collision, hit and scheduled sound is placed on a clock it returns, and a sound for
/// clock t is scheduled at audio time t: the picture's delay is the board's lead, never a shift of
/// this clock, so what is heard stays on the grid. Beats and bars count from audio time 0.
/// </summary>
[Serializable]
public sealed class Metronome : IClock<double>, ISerializationCallbackReceiver
{
    public float bpm = 120f;
    public uint beatsPerBar = 4;

    private double _beatDuration;
    private double _barDuration;
    private bool _dirty;

    public Metronome()
    {
        UpdateTimingValues(true);
    }

    public float BPM
    {
        get => bpm;
        set
        {
            bpm = value;
            _dirty = true;
        }
    }

    public uint BeatsPerBar
    {
        get => beatsPerBar;
        set
        {
            beatsPerBar = value;
            _dirty = true;
        }
    }

    public double BeatDuration
    {
        get
        {
            UpdateTimingValues(false);
            return _beatDuration;
        }
    }

    public double BarDuration
    {
        get
        {
            UpdateTimingValues(false);
            return _barDuration;
        }
    }

    public double Clock => DspTime;

    public double DspTime => AudioTime.DspTime;

    public int SampleRate { get; private set; }

    public void Initialize() => SampleRate = AudioTime.OutputSampleRate;

    /// <summary>
    /// Notes the new rate. The audio clock counts seconds across a device reset without a jump, so
    /// the game clock stays as it is: rescaling the time elapsed would move every scheduled clock.
    /// </summary>
    public void SampleRateChanged()
    {
        SampleRate = AudioTime.OutputSampleRate;
    }

    public void UpdateTimingValues(bool force)
    {
        if (!force && !_dirty)
        {
            return;
        }
        _beatDuration = 60.0 / (double)bpm;
        _barDuration = (double)unchecked(beatsPerBar * 60u) / (double)bpm;
        _dirty = false;
    }

    public int GetBarSamples(int sampleRate, int numBars) => (int)((BarDuration * (double)unchecked(sampleRate * numBars)) + 0.5);

    public int GetBeatSamples(int sampleRate, int numBeats) => (int)((BeatDuration * (double)unchecked(sampleRate * numBeats)) + 0.5);

    public double NextBeatClock(double clock) => NextUnitClock(clock, BeatDuration, 1);

    public double NextBeatsClock(double clock, int numBeats) => NextUnitClock(clock, BeatDuration, numBeats);

    public double NextBarClock(double clock) => NextUnitClock(clock, BarDuration, 1);

    public double NextBarsClock(double clock, int numBars) => NextUnitClock(clock, BarDuration, numBars);

    public double NextSubBeatClock(double clock, double fraction) => NextUnitClock(clock, BeatDuration * fraction, 1);

    public double NextSubBeatsClock(double clock, double fraction, int numBeats) => NextUnitClock(clock, BeatDuration * fraction, numBeats);

    public double NextSubBarClock(double clock, double fraction) => NextUnitClock(clock, BarDuration * fraction, 1);

    public double NextSubBarsClock(double clock, double fraction, int numBars) => NextUnitClock(clock, BarDuration * fraction, numBars);

    /// <summary>The grid boundary nearest to the clock; a tie goes to the earlier boundary.</summary>
    public double ClosestBeatFractionClock(double clock, double fraction)
    {
        double before = NextSubBeatsClock(clock, fraction, 0);
        double after = NextSubBeatsClock(clock, fraction, 1);
        return clock - before <= after - clock ? before : after;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => UpdateTimingValues(true);

    /// <summary>The unit boundary n units after the one at or before the clock (counted in unsigned 64 bits).</summary>
    private static double NextUnitClock(double clock, double unitDuration, int offsetFromCurrent)
    {
        ulong k = (ulong)(clock / unitDuration);
        ulong steps = unchecked(k + (ulong)(long)offsetFromCurrent);
        return unitDuration * (double)steps;
    }
}
