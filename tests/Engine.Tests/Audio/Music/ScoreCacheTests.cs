using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Xunit;

namespace Tami.Engine.Tests.Audio.Music;

public sealed class ScoreCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tami-score-cache-" + Guid.NewGuid().ToString("N"));

    private readonly Score _score = new()
    {
        Name = "Song",
        Sections = new[] { new ScoreSection { Name = "A", Bars = 1 }, new ScoreSection { Name = "B", Bars = 2 } },
    };

    [Fact]
    public void ClipsComeBackAsWrittenAndAnOlderRenderingOfTheSameScoreIsRemoved()
    {
        AudioClip[] clips = { Clip(1, 0.25f), Clip(2, -0.5f) };
        ScoreCache.Write(_folder, "Song-0000000000000000", clips);
        ScoreCache.Write(_folder, "Song-1111111111111111", clips);
        ScoreCache.Write(_folder, "Other-2222222222222222", clips);

        AudioClip[]? read = ScoreCache.Read(_folder, "Song-1111111111111111", _score, 48000);
        Assert.NotNull(read);
        Assert.Equal("Song#B", read[1].Name);
        Assert.Equal(Data(clips[1]), Data(read[1]));
        Assert.False(File.Exists(Path.Combine(_folder, "Song-0000000000000000.f32")));
        Assert.True(File.Exists(Path.Combine(_folder, "Other-2222222222222222.f32")));
    }

    [Fact]
    public void AMissingOrShortFileIsRenderedAgain()
    {
        Assert.Null(ScoreCache.Read(_folder, "Song-0000000000000000", _score, 48000));
        ScoreCache.Write(_folder, "Song-0000000000000000", new[] { Clip(1, 0.25f) });
        Assert.Null(ScoreCache.Read(_folder, "Song-0000000000000000", _score, 48000));
    }

    [Theory]
    [InlineData("a flipped sample")]
    [InlineData("a flipped section length")]
    [InlineData("another score's key")]
    [InlineData("a byte more")]
    [InlineData("a byte less")]
    [InlineData("bare floats of the right size")]
    public void ADamagedOrForeignFileIsRenderedAgain(string damage)
    {
        const string key = "Song-0000000000000000";
        ScoreCache.Write(_folder, key, new[] { Clip(1, 0.25f), Clip(2, -0.5f) });
        string path = Path.Combine(_folder, key + ".f32");
        byte[] bytes = File.ReadAllBytes(path);
        int header = bytes.Length - 32 - (3 * 96000 * 2 * sizeof(float));
        switch (damage)
        {
            case "a flipped sample":
                bytes[header + 4000] ^= 0x40;
                break;
            case "a flipped section length":
                bytes[header - 3] ^= 0x01;
                break;
            case "another score's key":
                bytes[12] = (byte)'X';
                break;
            case "a byte more":
                bytes = [.. bytes, 0];
                break;
            case "a byte less":
                bytes = bytes[..^1];
                break;
            default:
                bytes = bytes[header..^32];
                break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(ScoreCache.Read(_folder, key, _score, 48000));
    }

    [Fact]
    public void SamplesThatAreNotNumbersOrFarTooLoudNeverLeaveTheCache()
    {
        AudioClip a = Clip(1, 0.25f);
        AudioClip b = Clip(2, -0.5f);
        a.Data[10] = float.NaN;
        a.Data[11] = float.PositiveInfinity;
        b.Data[12] = -1e30f;
        ScoreCache.Write(_folder, "Song-0000000000000000", new[] { a, b });

        AudioClip[] read = ScoreCache.Read(_folder, "Song-0000000000000000", _score, 48000)!;

        float[] first = Data(read[0]);
        float[] second = Data(read[1]);
        Assert.Equal((0f, ScoreCache.MaxSample, 0.25f), (first[10], first[11], first[12]));
        Assert.Equal((-ScoreCache.MaxSample, -0.5f), (second[12], second[13]));
    }

    [Fact]
    public void ADiskWithoutRoomToSpareForSavesKeepsNoRenderingAndAFailedWriteLeavesNoPartialFile()
    {
        long margin = ScoreCache.FreeSpaceMargin;
        try
        {
            ScoreCache.FreeSpaceMargin = long.MaxValue / 4;
            ScoreCache.Write(_folder, "Song-0000000000000000", new[] { Clip(1, 0.25f) });
            Assert.Empty(Directory.GetFiles(_folder));
        }
        finally
        {
            ScoreCache.FreeSpaceMargin = margin;
        }

        // A folder where the rendering belongs makes the final rename fail after the bytes are written.
        Directory.CreateDirectory(Path.Combine(_folder, "Song-1111111111111111.f32", "in the way"));
        ScoreCache.Write(_folder, "Song-1111111111111111", new[] { Clip(1, 0.25f) });
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void ALibrarysClipsAreRenderedOnlyWhenFirstAskedForAndThenKeptOnDisk()
    {
        Directory.CreateDirectory(_folder);
        string recipes = Path.Combine(_folder, "instruments");
        Directory.CreateDirectory(recipes);
        File.WriteAllText(Path.Combine(recipes, "ring.yaml"), "length: 0.5\nlayers:\n  - wave: sine\n    envelope: { attack: 0.001, decay: 0.5 }\neffects:\n  reverb: { size: 0.5, damping: 0.5, mix: 0.3 }\n");
        string file = Path.Combine(_folder, "Deferred" + Guid.NewGuid().ToString("N")[..8] + ".yaml");
        File.WriteAllText(file, "instruments: { ring: { recipe: ring } }\npatterns: { p: \"C5:1 E5:1 G5:2\" }\nsections:\n  A: { bars: 2, tracks: [ { instrument: ring, play: [p] } ] }\n  B: { bars: 1, tracks: [ { instrument: ring, play: [p] } ] }\n");
        string cache = Path.Combine(_folder, "cache");
        var library = new ScoreLibrary(48000, cache, recipes);

        AudioClip[] clips = library.Clips(file);
        Assert.Equal(2 * 96000, clips[0].Samples);
        Assert.False(clips[0].IsReady || clips[1].IsReady);
        Assert.False(Directory.Exists(cache));

        // Asking for one section renders the whole score, since its sections share one gain.
        clips[1].Prepare();
        Assert.True(clips[0].IsReady);
        AudioClip[] direct = ScoreRenderer.Render(library.Load(file), 48000);
        Assert.Equal(Data(direct[0]), Data(clips[0]));
        Assert.Equal(Data(direct[1]), Data(clips[1]));
        Assert.Single(Directory.GetFiles(cache, "*.f32"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static AudioClip Clip(int bars, float value)
    {
        var data = new float[bars * 96000 * 2];
        Array.Fill(data, value);
        return AudioClip.Wrap("x", data, 2, 48000);
    }

    private static float[] Data(AudioClip clip)
    {
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        return data;
    }
}
