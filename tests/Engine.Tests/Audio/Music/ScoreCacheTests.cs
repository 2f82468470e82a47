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
    [InlineData("a flipped sample of the second section")]
    [InlineData("bare floats of the right size")]
    public void ADamagedOrForeignFileIsRenderedAgain(string damage)
    {
        const string key = "Song-0000000000000000";
        ScoreCache.Write(_folder, key, new[] { Clip(1, 0.25f), Clip(2, -0.5f) });
        string path = Path.Combine(_folder, key + ".f32");
        byte[] bytes = File.ReadAllBytes(path);
        // Each section is followed by its own SHA-256.
        int header = bytes.Length - (2 * 32) - (3 * 96000 * 2 * sizeof(float));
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
            case "a flipped sample of the second section":
                bytes[^100] ^= 0x40;
                break;
            default:
                bytes = bytes[header..^64];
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
    public void ALibrarysClipsAreRenderedOnlyWhenFirstAskedForThenKeptOnDiskAndReadBackWhenLetGo()
    {
        (string file, string recipes) = RingScore();
        string cache = Path.Combine(_folder, "cache");
        var library = new ScoreLibrary(48000, cache, recipes);

        AudioClip[] clips = library.Clips(file);
        Assert.Equal(2 * 96000, clips[0].Samples);
        Assert.False(clips[0].IsReady || clips[1].IsReady);
        Assert.False(Directory.Exists(cache));

        // Asking for one section renders the whole score, since its sections share one gain, and
        // keeps it on disk; the other section is read from there when it is asked for.
        clips[1].Prepare();
        Assert.Single(Directory.GetFiles(cache, "*.f32"));
        Assert.False(clips[0].IsReady);
        AudioClip[] direct = ScoreRenderer.Render(library.Load(file), 48000);
        Assert.Equal(Data(direct[0]), Data(clips[0]));
        Assert.Equal(Data(direct[1]), Data(clips[1]));

        // A section let go is read back, the same, and a voice still holding the old samples keeps them.
        float[] before = Data(clips[1]);
        Assert.True(clips[1].Release());
        Assert.False(clips[1].IsReady);
        Assert.Equal(before, Data(clips[1]));
        Assert.False(direct[0].Release());
    }

    [Fact]
    public void SectionsReadFromTheCacheStayWithinTheBudgetTheLeastRecentlyUsedGoingFirst()
    {
        long budget = ScoreResidency.BudgetBytes;
        try
        {
            AudioClip[] clips = { Clip(1, 0.25f), Clip(2, -0.5f) };
            ScoreCache.Write(_folder, "Song-0000000000000000", clips);
            AudioClip a = null!, b = null!, c = null!;
            AudioClip Deferred(int section, Func<AudioClip> self) => AudioClip.Deferred("Song#" + section, () =>
            {
                // Made is used, as the library's sections are.
                self().Touch();
                return ScoreCache.ReadSection(_folder, "Song-0000000000000000", _score, 48000, section)!;
            }, 2, 48000, (section + 1) * 96000);
            a = Deferred(0, () => a);
            b = Deferred(1, () => b);
            c = Deferred(0, () => c);
            long section = 96000 * 2 * sizeof(float);
            ScoreResidency.BudgetBytes = 3 * section;

            foreach ((AudioClip clip, long bytes) in new[] { (a, section), (b, 2 * section) })
            {
                clip.Prepare();
                ScoreResidency.Made(clip, bytes);
            }
            a.Touch();
            c.Prepare();
            ScoreResidency.Made(c, section);

            Assert.Equal((true, false, true), (a.IsReady, b.IsReady, c.IsReady));
        }
        finally
        {
            ScoreResidency.BudgetBytes = budget;
        }
    }

    [Fact]
    public void ASectionWantedAgainIsReadIntoTheArrayOfOneLetGoThatNoVoicePlaysAnyMore()
    {
        (string file, string recipes) = RingScore("A: { bars: 1, tracks: [ { instrument: ring, play: [p] } ] }\n  B: { bars: 1, tracks: [ { instrument: ring, play: [q] } ] }\n  C: { bars: 1, tracks: [ { instrument: ring, play: [p] }, { instrument: ring, play: [q] } ] }\n");
        var library = new ScoreLibrary(48000, Path.Combine(_folder, "cache"), recipes);
        AudioClip[] clips = library.Clips(file);
        AudioClip[] direct = ScoreRenderer.Render(library.Load(file), 48000);
        long section = clips[0].Samples * 2L * sizeof(float);
        long budget = ScoreResidency.BudgetBytes;
        try
        {
            ScoreResidency.BudgetBytes = section;
            using var rig = new OfflineRig();
            VoiceId playing = rig.Engine.Play(clips[0], new VoiceStart { Loop = true });
            float[] heard = clips[0].Data;

            // A is let go for B, but a voice still plays A: B takes new memory and A sounds as it did.
            clips[1].Prepare();
            Assert.False(clips[0].IsReady);
            Assert.Equal(Data(direct[0]), heard);

            rig.Engine.Stop(playing);
            rig.RenderLeft(8);
            Assert.False(rig.Engine.IsAlive(playing));
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (int s in new[] { 2, 0, 1, 2 })
            {
                clips[s].Prepare();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated < section / 4, $"reading four sections back allocated {allocated} bytes; one section is {section}");
            for (int s = 0; s < clips.Length; s++)
            {
                Assert.Equal(Data(direct[s]), Data(clips[s]));
            }
        }
        finally
        {
            ScoreResidency.BudgetBytes = budget;
        }
    }

    [Theory]
    [InlineData("ring")]
    [InlineData("four sends")]
    public void AScoreRenderedStraightIntoTheCacheASectionAtATimeIsTheFileOfItsWholeRendering(string kind)
    {
        (string file, string recipes) = kind == "ring" ? RingScore() : FourSendScore();
        Score score = new ScoreLibrary(48000, null, recipes).Load(file);

        ScoreCache.Render(_folder, "Ring-0000000000000000", score, 48000);
        ScoreCache.Write(_folder, "Bell-1111111111111111", ScoreRenderer.Render(score, 48000));

        AudioClip[] streamed = ScoreCache.Read(_folder, "Ring-0000000000000000", score, 48000)!;
        AudioClip[] whole = ScoreCache.Read(_folder, "Bell-1111111111111111", score, 48000)!;
        for (int i = 0; i < whole.Length; i++)
        {
            Assert.Equal(Data(whole[i]), Data(streamed[i]));
        }
        Assert.Equal(
            new FileInfo(Path.Combine(_folder, "Bell-1111111111111111.f32")).Length,
            new FileInfo(Path.Combine(_folder, "Ring-0000000000000000.f32")).Length);
        Assert.Empty(Directory.GetFiles(_folder, "Ring-*.raw"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // A score (by default of two sections, 2 bars and 1) whose instrument rings on through a reverb.
    private (string File, string Recipes) RingScore(string? sections = null)
    {
        Directory.CreateDirectory(_folder);
        string recipes = Path.Combine(_folder, "instruments");
        Directory.CreateDirectory(recipes);
        File.WriteAllText(Path.Combine(recipes, "ring.yaml"), "length: 0.5\nlayers:\n  - wave: sine\n    envelope: { attack: 0.001, decay: 0.5 }\neffects:\n  reverb: { size: 0.5, damping: 0.5, mix: 0.3 }\n");
        string file = Path.Combine(_folder, "Deferred" + Guid.NewGuid().ToString("N")[..8] + ".yaml");
        sections ??= "A: { bars: 2, tracks: [ { instrument: ring, play: [p] } ] }\n  B: { bars: 1, tracks: [ { instrument: ring, play: [p] } ] }\n";
        File.WriteAllText(file, "instruments: { ring: { recipe: ring } }\npatterns: { p: \"C5:1 E5:1 G5:2\", q: \"G4:2 D5:2\" }\nsections:\n  " + sections);
        return (file, recipes);
    }

    // Sections summed from four sends (a reverb longer than its working block, a delay, a dry
    // instrument and a wide one with a reverb of its own), notes of one channel and of two: the sums
    // must not depend on the order the sends finish in.
    private (string File, string Recipes) FourSendScore()
    {
        Directory.CreateDirectory(_folder);
        string recipes = Path.Combine(_folder, "instruments");
        Directory.CreateDirectory(recipes);
        const string ring = "layers:\n  - wave: sine\n    envelope: { attack: 0.001, decay: 0.5 }\n";
        File.WriteAllText(Path.Combine(recipes, "ring.yaml"), "length: 0.5\n" + ring + "effects:\n  reverb: { size: 0.5, damping: 0.5, mix: 0.3 }\n");
        File.WriteAllText(Path.Combine(recipes, "echo.yaml"), "length: 0.3\n" + ring + "effects:\n  delay: { time: 0.2, feedback: 0.4, mix: 0.3 }\n");
        File.WriteAllText(Path.Combine(recipes, "dry.yaml"), "length: 0.2\n" + ring);
        File.WriteAllText(
            Path.Combine(recipes, "wide.yaml"),
            "length: 0.4\nlayers:\n  - wave: saw\n    pan: -0.5\n    envelope: { attack: 0.01, decay: 0.3 }\n  - wave: square\n    pan: 0.5\n    envelope: { attack: 0.01, decay: 0.3 }\neffects:\n  reverb: { size: 0.9, damping: 0.2, mix: 0.5 }\n");
        string file = Path.Combine(_folder, "Deferred" + Guid.NewGuid().ToString("N")[..8] + ".yaml");
        File.WriteAllText(
            file,
            "instruments: { ring: { recipe: ring }, echo: { recipe: echo, pan: 0.3 }, dry: { recipe: dry, pan: -0.6 }, wide: { recipe: wide } }\n"
            + "patterns: { p: \"C5:1 E5:1 G5:2\", q: \"G4:2 C5:2\" }\nsections:\n"
            + "  A: { bars: 2, tracks: [ { instrument: ring, play: [p] }, { instrument: echo, play: [q] }, { instrument: dry, play: [p] }, { instrument: wide, play: [q] } ] }\n"
            + "  B: { bars: 1, tracks: [ { instrument: wide, play: [p] }, { instrument: dry, play: [q] }, { instrument: ring, play: [q] } ] }\n");
        return (file, recipes);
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
