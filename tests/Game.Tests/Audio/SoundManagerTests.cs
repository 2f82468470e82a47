using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Audio;
using Tami.Game.Rhythm;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Audio;

public sealed class SoundManagerTests : RuntimeTest
{
    private readonly SoundManager _manager;
    private readonly RhythmConfig _config;

    public SoundManagerTests()
    {
        _config = DataAsset.Create<RhythmConfig>();
        GameObject template = GameObject.CreateTemplate("Sound");
        template.AddComponent<AudioSource>();
        template.AddComponent<PooledSound>();
        var host = new GameObject("Sounds");
        host.SetActive(false);
        _manager = host.AddComponent<SoundManager>();
        _manager.config = _config;
        _manager.template = template.GetComponent<PooledSound>()!;
        host.SetActive(true);
        Loop.Run(2);
    }

    [Fact]
    public void SetUpLogsTheAudioConfiguration()
    {
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("Current audio settings - Sample Rate: 48000, Speaker Mode: Stereo, DSP Buffer Size: 256, #Voices:", System.StringComparison.Ordinal));
    }

    [Fact]
    public void OneSoundAssetPlaysOncePerStartTimeAndTwoAssetsSharingAClipPlayTwice()
    {
        AudioClip clip = SoundAssetTests.Clip("hit");
        Sound a = Make(clip);
        Sound b = Make(clip);
        double clock = _config.metronome.NextBeatClock(_config.metronome.Clock);
        _manager.PlaySound(a, clock, 1f);
        _manager.PlaySound(a, clock, 0.5f);
        Assert.Single(_manager.currentlyplaying);
        _manager.PlaySound(b, clock, 1f);
        Assert.Equal(2, _manager.currentlyplaying.Count);
        Assert.Equal("Sound 0", _manager.currentlyplaying[new TimedObject(clock, a)].Name);
    }

    [Fact]
    public void ASoundIsReleasedOnlyAfterItsEndTimePlusTheBufferAndThenMayBeScheduledAgain()
    {
        Sound a = Make(SoundAssetTests.Clip("hit", 2400));
        double clock = AudioSystem.DspTime + 0.2;
        _manager.PlaySound(a, clock, 1f);
        PooledSound pooled = _manager.currentlyplaying[new TimedObject(clock, a)];
        Assert.Equal(clock + 0.05, pooled.EndTime, 9);
        Assert.Equal(1, _manager.WaitingCount);

        double before = 0;
        while (_manager.WaitingCount > 0 && Time.FrameCount < 500)
        {
            before = AudioSystem.DspTime;
            Loop.Frame();
        }
        Assert.True(AudioSystem.DspTime > pooled.EndTime + 0.1);
        Assert.True(before <= pooled.EndTime + 0.1);
        Assert.Empty(_manager.currentlyplaying);
        Assert.Equal(1, _manager.FreeCount);
        _manager.PlaySound(a, clock, 1f);
        Assert.Single(_manager.currentlyplaying);
    }

    [Fact]
    public void ARequestInThePastStartsAtOnceAndCountsItsEndFromNow()
    {
        Loop.Run(10);
        Sound a = Make(SoundAssetTests.Clip("hit", 4800));
        double now = AudioSystem.DspTime;
        _manager.PlaySound(a, now - 0.3, 1f);
        PooledSound pooled = _manager.currentlyplaying[new TimedObject(now - 0.3, a)];
        Assert.Equal(now + 0.1, pooled.EndTime, 9);
    }

    private static SoundClip Make(AudioClip clip)
    {
        var s = DataAsset.Create<SoundClip>();
        s.clip = clip;
        return s;
    }
}
