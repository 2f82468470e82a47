using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Engine.Tests.Video;
using Tami.Engine.Video;
using Tami.Game.Audio;
using Tami.Game.Presentation.Video;
using Xunit;
using EngineTime = Tami.Engine.Timing.Time;

namespace Tami.Game.Tests.Presentation.Video;

public sealed class VideoComponentTests : RuntimeTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("tami-video").FullName;

    public VideoComponentTests()
    {
        VideoSystem.ContentRoot = _root;
        VideoSystem.Decoder = new SyntheticVideoDecoder { FrameRate = 30, FrameCount = 300 };
    }

    public override void Dispose()
    {
        VideoSystem.Decoder = null;
        VideoSystem.ContentRoot = null;
        Directory.Delete(_root, true);
        base.Dispose();
    }

    [Fact]
    public void WithoutAPlayerTheStateCountsAsStartedInItsFirstFrame()
    {
        var state = Make(null, withPlayer: false).GetComponent<VideoPlayerState>()!;
        Loop.Frame();
        Assert.True(state.IsPlaying);
        double started = EngineTime.UnscaledTimeAsDouble;
        Loop.RunFor(0.5);
        Assert.Equal(EngineTime.UnscaledTimeAsDouble - started, state.PlaybackTime, 3);
        bool called = false;
        state.CallOnVideoStartedPlaying(() => called = true);
        Assert.True(called);
    }

    [Fact]
    public void AStartedFilmIsHeldForItsDelayThenReportedOnceAfterTheAuthoredCallbacks()
    {
        GameObject go = Make(null);
        var state = go.GetComponent<VideoPlayerState>()!;
        var player = go.GetComponent<VideoPlayer>()!;
        var calls = new List<string>();
        state.onInitialized.Listeners += () => calls.Add("authored");
        state.CallOnVideoStartedPlaying(() => calls.Add("passage"));

        Assert.True(FilmSteps.RunUntil(Loop, () => player.IsPrepared));
        if (player.IsPlaying)
        {
            // The player started in this frame after the state had looked; the hold comes next frame.
            Loop.Frame();
        }
        double held = EngineTime.UnscaledTimeAsDouble;
        Assert.False(player.IsPlaying || state.IsPlaying);
        Assert.True(Loop.RunUntil(() => state.IsPlaying, 100));
        // The first frame at least the delay after the hold.
        Assert.InRange(EngineTime.UnscaledTimeAsDouble - held, 0.5, 0.5 + Loop.FrameTime + 1e-6);
        Assert.True(player.IsPlaying);
        Loop.Run(10);
        Assert.Equal(new[] { "authored", "passage" }, calls);
    }

    [Fact]
    public void AFilmThatCannotBeShownCountsAsStartedAndShowsItsStillWithOneLogLine()
    {
        VideoSystem.Decoder = null;
        GameObject go = Make(null);
        var still = new Sprite("still", new System.Numerics.Vector2(256, 256), 128, new System.Numerics.Vector2(0.5f, 0.5f));
        go.SetActive(false);
        go.AddComponent<VideoFallback>().fallbackTexture = still;
        go.SetActive(true);
        Loop.Run(20);
        Assert.True(go.GetComponent<VideoPlayerState>()!.IsPlaying);
        Assert.Same(still, go.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("cannot be shown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(6.04, 2.04)]
    [InlineData(6.0, 2.0)]
    [InlineData(3.0, 2.0)]
    public void ATimeLoopCarriesTheOvershootPastItsEnd(double time, double expected)
    {
        var loop = new VideoCustomLoop { loopStartTime = 2, loopEndTime = 6 };
        Assert.Equal(expected, loop.LoopTime(time), 9);
    }

    [Theory]
    [InlineData(103, 13)]
    [InlineData(100, 10)]
    public void AFrameLoopCarriesTheOvershootPastItsEnd(long frame, long expected)
    {
        var loop = new VideoCustomLoop { loopStartFrame = 10, loopEndFrame = 100 };
        Assert.Equal(expected, loop.LoopFrame(frame));
    }

    [Fact]
    public void AVideoSoundStartsOnTheSampleOfItsFilmTimeAndAgainOnEveryLoop()
    {
        GameObject go = Make(delay: 0f);
        var player = go.GetComponent<VideoPlayer>()!;
        var state = go.GetComponent<VideoPlayerState>()!;
        go.SetActive(false);
        var loop = go.AddComponent<VideoCustomLoop>();
        (loop.loopStartTime, loop.loopEndTime) = (1.0, 4.0);
        var source = go.AddComponent<AudioSource>();
        var sound = go.AddComponent<VideoSound>();
        sound.videoState = state;
        sound.audioSource = source;
        sound.playTime = 3f;
        var clip = new float[32];
        Array.Fill(clip, 0.5f);
        sound.sound = new SoundClip { clip = AudioClip.Wrap("tick", clip, 1, AudioSystem.OutputSampleRate) };
        go.SetActive(true);
        var capture = new ClickCapture(AudioSystem.Engine);

        Assert.True(FilmSteps.RunUntil(Loop, () => state.IsPlaying));
        long firstStart = AudioSystem.Engine.ToFrame(player.ClockStartDsp);
        while (player.Time < 3.5)
        {
            FilmSteps.Step(Loop, player);
        }
        Assert.Equal(new[] { firstStart + (3 * AudioSystem.OutputSampleRate) }, capture.Frames);

        // The loop jumps back to 1 s; the next pass sounds on its own film time again.
        while (capture.Frames.Count < 2 && EngineTime.UnscaledTimeAsDouble < 30)
        {
            FilmSteps.Step(Loop, player);
        }
        Assert.Equal(AudioSystem.Engine.ToFrame(player.ClockStartDsp) + (3 * AudioSystem.OutputSampleRate), capture.Frames[1]);
    }

    private static GameObject Make(float? delay = 0.5f, bool withPlayer = true)
    {
        var go = new GameObject("Film");
        go.SetActive(false);
        if (withPlayer)
        {
            go.AddComponent<VideoPlayer>().url = "films/a.webm";
        }
        go.AddComponent<VideoPlayerState>().delayStart = delay ?? 0.5f;
        go.SetActive(true);
        return go;
    }
}
