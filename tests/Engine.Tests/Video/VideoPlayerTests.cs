using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Video;
using Xunit;

namespace Tami.Engine.Tests.Video;

public sealed class VideoPlayerTests : RuntimeTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("tami-video").FullName;

    public VideoPlayerTests() => VideoSystem.ContentRoot = _root;

    public override void Dispose()
    {
        VideoSystem.Decoder = null;
        VideoSystem.ContentRoot = null;
        Directory.Delete(_root, true);
        base.Dispose();
    }

    [Fact]
    public void TheFrameShownIsTheOneWhoseTimeHoldsTheHeardSampleAndTheSoundStartsOnItsSample()
    {
        VideoSystem.Decoder = new SyntheticVideoDecoder { FrameRate = 30, FrameCount = 150, ClickTimes = new[] { 1.0, 3.5 } };
        var capture = new ClickCapture(AudioSystem.Engine);
        VideoPlayer player = FilmSteps.Film();
        Assert.True(FilmSteps.RunUntil(Loop, () => player.IsPlaying));
        int rate = AudioSystem.OutputSampleRate;
        long start = AudioSystem.Engine.ToFrame(player.ClockStartDsp);
        Assert.Equal(player.ClockStartDsp * rate, start, 6);

        long shownAtFirstClick = -1;
        while (AudioSystem.DspTime < player.ClockStartDsp + 4)
        {
            FilmSteps.Step(Loop, player);
            double time = AudioSystem.DspTime - player.ClockStartDsp;
            if (time >= 0)
            {
                // Exactly the frame of the heard sample, and the picture is that frame's.
                Assert.Equal((long)Math.Floor((time * 30) + 1e-6), player.ShownFrame);
                Assert.Equal(player.ShownFrame, SyntheticVideoDecoder.FrameOf(player.FrameData));
            }
            if (shownAtFirstClick < 0 && AudioSystem.DspTime >= player.ClockStartDsp + 1.0)
            {
                shownAtFirstClick = player.ShownFrame;
            }
        }
        Assert.Equal(new[] { start + rate, start + (long)(3.5 * rate) }, capture.Frames);
        Assert.InRange(shownAtFirstClick, 30, 31);
    }

    [Fact]
    public void ALoopingFilmRunsOnIntoItsNextPassOnTheSampleAndAPauseHoldsThePicture()
    {
        VideoSystem.Decoder = new SyntheticVideoDecoder { FrameRate = 30, FrameCount = 30, ClickTimes = new[] { 0.5 } };
        var capture = new ClickCapture(AudioSystem.Engine);
        VideoPlayer player = FilmSteps.Film(looping: true);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        Assert.True(FilmSteps.RunUntil(Loop, () => player.IsPlaying));
        while (ends < 2)
        {
            FilmSteps.Step(Loop, player);
        }
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0, 0.1);
        // The next pass runs on without a gap: its click comes exactly one film length after the first.
        Assert.Equal(2, capture.Frames.Count);
        Assert.Equal(AudioSystem.OutputSampleRate, capture.Frames[1] - capture.Frames[0]);

        for (int i = 0; i < 15; i++)
        {
            FilmSteps.Step(Loop, player);
        }
        player.Pause();
        double held = player.Time;
        for (int i = 0; i < 25; i++)
        {
            FilmSteps.Step(Loop, player);
        }
        Assert.Equal((held, player.FrameAt(held)), (player.Time, player.ShownFrame));
    }

    public static TheoryData<string, bool, string> Failures => new()
    {
        { "films/a.webm", false, "no video decoder" },
        { "../outside.webm", true, "outside the content folder" },
        { "films/missing.webm", true, "no such file" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFilmThatCannotBeShownSaysWhyAndNeverPlays(string url, bool decoder, string reason)
    {
        var synthetic = new SyntheticVideoDecoder();
        synthetic.Missing.Add("missing.webm");
        VideoSystem.Decoder = decoder ? synthetic : null;
        VideoPlayer player = FilmSteps.Film(url);
        Assert.True(FilmSteps.RunUntil(Loop, () => player.Failure is not null));
        Assert.Contains(reason, player.Failure, StringComparison.Ordinal);
        Loop.Run(5);
        Assert.False(player.IsPlaying || player.IsPrepared);
    }
}
