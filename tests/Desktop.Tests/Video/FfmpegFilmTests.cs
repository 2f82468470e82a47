using System;
using System.Diagnostics;
using System.IO;
using Tami.Desktop.Video;
using Tami.Engine.Audio;
using Tami.Engine.Tests;
using Tami.Engine.Tests.Video;
using Tami.Engine.Video;
using Xunit;

namespace Tami.Desktop.Tests.Video;

/// <summary>
/// Films made here by ffmpeg from its own test sources and read back through the decoder: each frame's
/// grey level says its number, and the sound is one click on a known sample.
/// </summary>
[Collection(InProcessRuntime.Collection)]
public sealed class FfmpegFilmTests : RuntimeTest
{
    private const int Rate = 48000;
    private const int Fps = 24;
    private const int Frames = 48;
    private const int ClickSample = 24000;

    private readonly string _root = Directory.CreateTempSubdirectory("tami-film").FullName;

    public FfmpegFilmTests() => VideoSystem.ContentRoot = _root;

    public override void Dispose()
    {
        VideoSystem.Decoder = null;
        VideoSystem.ContentRoot = null;
        Directory.Delete(_root, true);
        base.Dispose();
    }

    [NeedsFact("ffmpeg", "needs the ffmpeg program (Debian package ffmpeg)")]
    public void TheDecoderReadsEveryNumberedFrameInOrderFromAnyStartAndTheClickOnItsSample()
    {
        using var reader = (FfmpegReader)FfmpegDecoder.Find()!.Open(MakeFilm());
        VideoInfo info = reader.Prepare(Rate);
        Assert.Equal((64, 36, (double)Fps, (long)Frames), (info.Width, info.Height, info.FrameRate, info.FrameCount));
        Assert.Equal(ClickSample, Loudest(info.Sound!));

        var picture = new byte[info.FrameBytes];
        foreach (long start in new long[] { 0, 30 })
        {
            reader.Start(start);
            for (long n = start; n < Frames; n++)
            {
                Assert.True(reader.ReadFrame(picture), $"frame {n} of a start at {start}");
                Assert.Equal(n, NumberOf(picture));
            }
            Assert.False(reader.ReadFrame(picture));
        }
    }

    [NeedsFact("ffmpeg", "needs the ffmpeg program (Debian package ffmpeg)")]
    public void ThePlayerShowsTheFrameOfTheHeardClickAndHearsItOnItsSample()
    {
        MakeFilm();
        VideoSystem.Decoder = FfmpegDecoder.Find();
        var capture = new ClickCapture(AudioSystem.Engine);
        VideoPlayer player = FilmSteps.Film("film.mkv");
        Assert.True(FilmSteps.RunUntil(Loop, () => player.IsPlaying), player.Failure);
        double click = player.ClockStartDsp + (ClickSample / (double)Rate);
        while (AudioSystem.DspTime < click)
        {
            FilmSteps.Step(Loop, player);
        }
        // The heard sample lies in the frame of the click, or at most one frame on (the clock moves in whole blocks).
        Assert.InRange(NumberOf(player.FrameData!), ClickSample * Fps / Rate, (ClickSample * Fps / Rate) + 1);
        FilmSteps.Step(Loop, player);
        Assert.Equal(new[] { AudioSystem.Engine.ToFrame(player.ClockStartDsp) + ClickSample }, capture.Frames);
    }

    [NeedsFact("ffmpeg", "needs the ffmpeg program (Debian package ffmpeg)")]
    public void AMissingOrDamagedFilmFailsWithAReason()
    {
        string damaged = Path.Combine(_root, "damaged.webm");
        MakeFilm();
        byte[] bytes = File.ReadAllBytes(Path.Combine(_root, "film.mkv"));
        Array.Fill(bytes, (byte)0x5A, 0, 64);
        File.WriteAllBytes(damaged, bytes[..2048]);
        FfmpegDecoder decoder = FfmpegDecoder.Find()!;
        foreach (string path in new[] { Path.Combine(_root, "missing.webm"), damaged })
        {
            using IVideoReader reader = decoder.Open(path);
            Assert.Throws<VideoDecodeException>(() => reader.Prepare(Rate));
        }

        // Played, the damaged film never starts and says why.
        VideoSystem.Decoder = decoder;
        VideoPlayer player = FilmSteps.Film("damaged.webm");
        Assert.True(FilmSteps.RunUntil(Loop, () => player.Failure is not null));
        Assert.Contains("cannot read it", player.Failure, StringComparison.Ordinal);
        Assert.False(player.IsPlaying || player.IsPrepared);
    }

    private string MakeFilm()
    {
        string path = Path.Combine(_root, "film.mkv");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[]
        {
            "-v", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", $"nullsrc=s=64x36:r={Fps}:d={Frames / (double)Fps},geq=lum='16+4*N':cb=128:cr=128",
            "-f", "lavfi", "-i", $"aevalsrc='if(eq(n,{ClickSample}),0.9,0)':s={Rate}:d={Frames / (double)Fps}",
            "-c:v", "libvpx-vp9", "-lossless", "1", "-c:a", "flac", path,
        })
        {
            start.ArgumentList.Add(a);
        }
        using Process ffmpeg = Process.Start(start)!;
        string errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, errors);
        return path;
    }

    // Grey 16 + 4n in video range comes back as about 4n × 255/219 in every channel.
    private static long NumberOf(byte[] rgba) => (long)Math.Round(rgba[0] * 219.0 / 255.0 / 4.0);

    private static int Loudest(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        int best = 0;
        for (int i = 0; i < clip.Samples; i++)
        {
            if (Math.Abs(data[i * clip.Channels]) > Math.Abs(data[best * clip.Channels]))
            {
                best = i;
            }
        }
        return best;
    }
}
