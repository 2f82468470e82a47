using System;
using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Music;
using Tami.Game.Rhythm;
using Xunit;

namespace Tami.Game.Tests.Music;

public sealed class MusicEventsTests : RuntimeTest
{
    private readonly SteppedClock _clock = new();

    [Fact]
    public void HalfBarBoundariesAreReportedOncePerFrameAndProgressionFollowsTheFrameClock()
    {
        AudioTime.Source = _clock;
        new GameObject("Physics").AddComponent<PhysicsManager>();
        var host = new GameObject("Music");
        host.SetActive(false);
        MusicEvents events = host.AddComponent<MusicEvents>();
        events.useBarTime = true;
        events.subDivisions = 2;
        host.SetActive(true);
        var loops = new List<double>();
        var progress = new List<float>();
        events.OnLoop += loops.Add;
        events.UpdateLoopTime += progress.Add;

        // 120 BPM: a bar is 2 s, so the grid of half bars has a boundary every second.
        foreach (double clock in new[] { 0.1, 0.6, 1.0, 1.5, 2.0, 5.3 })
        {
            _clock.DspTime = clock;
            Loop.Frame();
        }

        // The jump from 2.0 to 5.3 reports only the first boundary it passed.
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, loops);
        Assert.Equal(new[] { 0.1f, 0.6f, 0f, 0.5f, 0f, 2.3f / 3f }, progress.ToArray(), new FloatNear(1e-6f));
        Assert.Same(events, MusicEvents.Instance);
    }

    private sealed class SteppedClock : IAudioTimeSource
    {
        public event Action<bool>? ConfigurationChanged
        {
            add { }
            remove { }
        }

        public double DspTime { get; set; }

        public int OutputSampleRate => 48000;
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
