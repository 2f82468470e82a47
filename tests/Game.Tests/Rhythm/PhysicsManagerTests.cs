using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Rhythm;
using Xunit;

namespace Tami.Game.Tests.Rhythm;

public sealed class PhysicsManagerTests : RuntimeTest
{
    private readonly SteppedAudioTime _audio = new(48000, 1024);

    public PhysicsManagerTests()
    {
        AudioTime.Source = _audio;
    }

    [Fact]
    public void TheFrameClockFollowsTheAudioClockAndIsExtrapolatedWhileItStandsStill()
    {
        Make(fixedSteps: true);
        Loop.Run(1);
        _audio.AdvanceBlocks(1);
        Loop.Run(1);
        double moved = PhysicsManager.FrameClock;
        Assert.Equal(_audio.DspTime, moved, 12);

        // The audio clock reads the same in the next frame: the frame clock runs on with frame time.
        Loop.Run(1);
        Assert.True(PhysicsManager.FrameClock > moved);
        Assert.Equal(Loop.FrameTime, PhysicsManager.FrameClock - moved, 5);
        Assert.True(PhysicsManager.FrameDeltaClock > 0);
    }

    [Fact]
    public void EqualStepsCarryTheRemainderAndOneStepModeCatchesUpAtOnce()
    {
        Make(fixedSteps: true);
        Loop.Run(1);
        double start = PhysicsManager.FixedClock;
        _audio.AdvanceSeconds(0.05 + (1024 / 48000.0));
        Loop.Run(1);
        double gap = PhysicsManager.FrameClock - PhysicsManager.FixedClock;
        Assert.True(gap < PhysicsManager.FixedDeltaClock, $"a gap of {gap} is left");
        Assert.Equal(0, (PhysicsManager.FixedClock - start) % (double)0.02f, 9);

        Runtime.Reset();
        AudioTime.Source = _audio;
        Make(fixedSteps: false);
        Loop.Run(1);
        _audio.AdvanceSeconds(0.05);
        Loop.Run(1);
        Assert.Equal(PhysicsManager.FrameClock, PhysicsManager.FixedClock);
    }

    [Fact]
    public void WithoutRhythmSettingsTheClockRunsFromADefaultMetronome()
    {
        PhysicsManager manager = Make(fixedSteps: true, withConfig: false);
        Assert.Equal(0.5, manager.metronome.BeatDuration);
        _audio.AdvanceSeconds(1);
        Loop.Run(2);
        Assert.True(PhysicsManager.FrameClock >= 1.0 - 0.03);
    }

    private static PhysicsManager Make(bool fixedSteps, bool withConfig = true)
    {
        var go = new GameObject("Simulation");
        go.SetActive(false);
        PhysicsManager manager = go.AddComponent<PhysicsManager>();
        manager.fixedTimeSteps = fixedSteps;
        manager.config = withConfig ? DataAsset.Create<RhythmConfig>() : null;
        go.SetActive(true);
        return manager;
    }
}
