using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Rhythm;
using Xunit;

namespace Tami.Game.Tests.Rhythm;

public sealed class MetronomeTests : RuntimeTest
{
    private readonly SteppedAudioTime _audio = new(48000, 256);

    public MetronomeTests()
    {
        AudioTime.Source = _audio;
    }

    [Theory]
    [InlineData("beat", 1.2, 0, 1.5)]
    [InlineData("beat", 1.5, 0, 2.0)]
    [InlineData("beats", 1.2, 0, 1.0)]
    [InlineData("beats", 1.2, 3, 2.5)]
    [InlineData("beats", 1.2, -2, 0.0)]
    [InlineData("bar", 1.2, 0, 2.0)]
    [InlineData("bars", 3.9, 2, 6.0)]
    [InlineData("closest-half", 1.2, 0, 1.25)]
    [InlineData("closest-half", 1.125, 0, 1.0)]
    [InlineData("closest-half", 1.13, 0, 1.25)]
    public void TheBeatGridAt120Bpm(string op, double clock, int n, double expected)
    {
        var m = new Metronome();
        double actual = op switch
        {
            "beat" => m.NextBeatClock(clock),
            "beats" => m.NextBeatsClock(clock, n),
            "bar" => m.NextBarClock(clock),
            "bars" => m.NextBarsClock(clock, n),
            _ => m.ClosestBeatFractionClock(clock, 0.5),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void DurationsAreRecomputedLazilyFromTheTempoAndMetre()
    {
        var m = new Metronome();
        Assert.Equal(0.5, m.BeatDuration);
        Assert.Equal(2.0, m.BarDuration);
        m.BPM = 60;
        Assert.Equal(1.0, m.BeatDuration);
        m.BPM = 90;
        m.BeatsPerBar = 3;
        Assert.Equal(2.0, m.BarDuration);
        Assert.Equal(2 * 48000, new Metronome().GetBarSamples(48000, 1));
        // 100 BPM: 0.6 s a beat, 26460 samples at 44.1 kHz, rounded half up.
        Assert.Equal(26460, new Metronome { bpm = 100 }.Also(x => x.OnAfterDeserialize()).GetBeatSamples(44100, 1));
    }

    [Fact]
    public void TheClockIsTheAudioTimeAndStaysContinuousAcrossARateChange()
    {
        var m = new Metronome();
        m.Initialize();
        Assert.Equal(48000, m.SampleRate);
        _audio.AdvanceSeconds(10);
        Assert.Equal(10.0, m.Clock, 9);

        _audio.ChangeSampleRate(44100);
        m.SampleRateChanged();
        Assert.Equal(44100, m.SampleRate);
        Assert.Equal(10.0, m.Clock, 9);
        _audio.AdvanceSeconds(1);
        Assert.Equal(11.0, m.Clock, 2);
    }

    [Fact]
    public void RhythmSettingsDeriveSpeedAndClocks()
    {
        var config = DataAsset.Create<RhythmConfig>();
        Assert.Equal(2.0, config.Speed);
        Assert.Equal(0.5, config.UnitDuration);
        Assert.Equal(0.5, config.Interval);
        Assert.Equal(1.5, config.NextEmitClock(1.2));
        Assert.Equal(9.0, config.NextDeathClock(1.2));
        Assert.Equal(1.25, config.CurrentCollisionClock(1.37));
        Assert.Equal(1.25, config.CurrentCollisionClock(1.375));
        config.beatsPerBall = 2;
        Assert.Equal(2.0, config.NextEmitClock(1.2));
        config.unitsPerBeat = 2;
        Assert.Equal(4.0, config.Speed);
        Assert.Equal(0.25, config.UnitDuration);
    }

    [Fact]
    public void RhythmSettingsFollowAudioConfigurationChangesWhileLoaded()
    {
        var config = DataAsset.Create<RhythmConfig>();
        _audio.AdvanceSeconds(10);
        _audio.ChangeSampleRate(44100);
        Assert.Equal(44100, config.metronome.SampleRate);
        Assert.Equal(10.0, config.metronome.Clock, 9);
        EngineObject.DestroyImmediate(config);
        _audio.ChangeSampleRate(48000);
        Assert.Equal(44100, config.metronome.SampleRate);
    }
}

internal static class TestExtensions
{
    public static T Also<T>(this T value, System.Action<T> action)
    {
        action(value);
        return value;
    }
}
