using System;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using Xunit;

namespace Tami.Engine.Tests.Audio.Music;

public sealed class ScoreTests
{
    private const int Rate = 48000;

    // A burst of noise: loud from its very first frame, silent 20 ms later, so onsets are easy to find.
    private const string Tick = "length: 0.02\nlayers:\n  - wave: noise\n    envelope: { attack: 0, decay: 0.02 }\n";

    // A long ring, to see where tails go.
    private const string Ring = "length: 1.5\nlayers:\n  - wave: sine\n    envelope: { attack: 0.001, decay: 1.5 }\n";

    [Fact]
    public void NotesStartOnTheirRoundedBeatFramesAndEverySectionIsWholeBars()
    {
        // 90 BPM: a beat is 32000 frames, a third of one 10666.67, which rounds up.
        Score score = Parse("""
            tempo: 90
            beatsPerBar: 3
            instruments: { tick: { recipe: tick } }
            patterns:
              thirds: "r:1/3 C4:1/3 r:1/3 r:2 | C4:0.5 C4 r:2"
            sections:
              A: { bars: 4, tracks: [ { instrument: tick, play: [thirds] } ] }
              B: { bars: 1, loop: false, tracks: [ { instrument: tick, play: [rest 1] } ] }
            """);
        AudioClip[] clips = ScoreRenderer.Render(score, Rate);

        Assert.Equal(4 * 96000, clips[0].Samples);
        Assert.Equal(96000, clips[1].Samples);
        Assert.Equal("Test#A", clips[0].Name);
        float[] left = Left(clips[0]);
        long[] expected = { 10667, 96000, 112000, 202667, 288000, 304000 };
        Assert.Equal(expected, Onsets(left, 6));
    }

    [Fact]
    public void ALoopingSectionRingsOnAcrossItsStartAndOneThatDoesNotLoopFadesToSilenceAtItsEnd()
    {
        string yaml = """
            instruments: { ring: { recipe: ring } }
            patterns:
              last: "r:3 C5:1"
            sections:
              Loop: { bars: 1, tracks: [ { instrument: ring, play: [last] } ] }
              Once: { bars: 1, loop: false, tracks: [ { instrument: ring, play: [last] } ] }
            """;
        AudioClip[] clips = ScoreRenderer.Render(Parse(yaml), Rate);
        float[] looped = Left(clips[0]);
        float[] once = Left(clips[1]);

        // The note starts 0.5 s before the end and rings for 1.5 s: its last second sounds at the start of the loop.
        Assert.True(Peak(looped, 0, 4800) > 0.01f);
        Assert.Equal(0f, Peak(once, 0, 72000));
        Assert.Equal(0f, once[^1]);
        Assert.True(Math.Abs(looped[^1] - looped[0]) < 0.05f, "the loop joins without a step");
        // Both sections share one gain: the same note is equally loud in each.
        Assert.Equal(Peak(looped, 72000, 96000), Peak(once, 72000, 96000), 3);
    }

    [Fact]
    public void SustainingLayersAreHeldForTheNoteAndThenReleased()
    {
        Score score = Parse("""
            instruments: { pad: { recipe: pad } }
            patterns:
              short: "C4:1 r:3"
              long: "C4:3 r:1"
            sections:
              Short: { bars: 1, loop: false, tracks: [ { instrument: pad, play: [short] } ] }
              Long: { bars: 1, loop: false, tracks: [ { instrument: pad, play: [long] } ] }
            """);
        AudioClip[] clips = ScoreRenderer.Render(score, Rate);

        // Released 0.1 s after its gate: silent from 0.6 s when held a beat, still sounding at 1.4 s when held three.
        Assert.Equal(0f, Peak(Left(clips[0]), 29000, 90000));
        Assert.True(Peak(Left(clips[1]), 67000, 68000) > 0.1f);
    }

    [Fact]
    public void AScoreRenderedInTheRoomAnotherLeftSoundsAsItDoesOnItsOwn()
    {
        // Notes of several lengths and pitches over two sections, the second playing some of the first's again.
        Score score = Parse("""
            instruments: { pad: { recipe: pad }, ring: { recipe: ring, pan: -0.5 }, tick: { recipe: tick } }
            patterns:
              a: "C4:1 E4:2 G4:1 | C5:0.5 r:3.5"
              b: "C4:1 r:1 D4:2 | E4:4"
            sections:
              A: { bars: 2, tracks: [ { instrument: pad, play: [a] }, { instrument: ring, play: [b] }, { instrument: tick, play: [a] } ] }
              B: { bars: 2, loop: false, tracks: [ { instrument: pad, play: [b] }, { instrument: ring, play: [a] } ] }
            """);
        // Long notes at other pitches: the buffers this score leaves behind are full of other samples.
        Score other = Parse("""
            instruments: { drone: { recipe: drone }, ring: { recipe: ring } }
            patterns:
              p: "A3:4 | B3:4"
            sections:
              A: { bars: 2, tracks: [ { instrument: drone, play: [p] }, { instrument: ring, play: [p] } ] }
            """);
        ScoreRenderer.ReleaseBuffers();
        float[][] alone = Samples(ScoreRenderer.Render(score, Rate));
        ScoreRenderer.Render(other, Rate);
        float[][] after = Samples(ScoreRenderer.Render(score, Rate));

        Assert.Equal(alone, after);
    }

    [Theory]
    [InlineData("patterns: { p: \"C4:3 | C4:1\" }", 3, "the bar line before 'C4:1' falls on beat 3")]
    [InlineData("patterns: { p: \"C4:3\" }", 3, "the pattern lasts 3 beats; it must fill whole bars of 4 beats")]
    [InlineData("patterns: { p: \"H4:4\" }", 3, "'H4' is not a note")]
    [InlineData("patterns: { p: \"C4:4@2\" }", 3, "the velocity after '@' must be a number from 0 to 1")]
    [InlineData("patterns: { p: \"C4:0\" }", 3, "must be a positive number of beats")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 2, tracks: [ { instrument: flute, play: [p] } ] } }", 4, "no instrument 'flute'")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 2, tracks: [ { instrument: tick, play: [q] } ] } }", 4, "no pattern 'q'")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 3, tracks: [ { instrument: tick, play: [p, rest 1] } ] } }", 4, "has 3 bars; this track's patterns last 2")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 1, tracks: [ { instrument: tick, play: [p] } ], tempo: 3 } }", 4, "unknown key 'tempo'")]
    [InlineData("patterns: { p: \"C4:4@NaN\" }", 3, "the velocity after '@' must be a number from 0 to 1")]
    [InlineData("patterns: { p: \"C4:1e308/1e-308\" }", 3, "must be a positive number of beats up to 4096")]
    [InlineData("patterns: { p: \"C4:4000 C4:4000\" }", 3, "the pattern lasts more than 4096 beats")]
    [InlineData("patterns: { p: \"C4:0.0000001\" }", 3, "it must fill whole bars")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 2, tracks: [ { instrument: tick, play: [p, rest 1073741824] } ] } }", 4, "has 2 bars; with 'rest 1073741824' this track lasts longer")]
    [InlineData("patterns: { p: \"C4:4\" }\nsections: { A: { bars: 1.5, tracks: [ { instrument: tick, play: [p] } ] } }", 4, "'bars' must be a whole number")]
    [InlineData("tempo: .nan\npatterns: { p: \"C4:4\" }", 3, "'tempo' must be a number, not '.nan'")]
    [InlineData("tempo: 1\npatterns: { p: \"C4:4\" }\nsections: { A: { bars: 1024, tracks: [ { instrument: tick, play: [p] } ] } }", 5, "a section may last at most 120 s")]
    public void MistakesNameTheFileTheLineAndWhatWasExpected(string body, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => Parse("# a score\ninstruments: { tick: { recipe: tick } }\n" + body));
        Assert.Equal("test.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInstrumentNeedsARecipeThatExists()
    {
        var e = Assert.Throws<ContentException>(() => Parse("instruments: { x: { recipe: nothing } }\nsections: {}"));
        Assert.Contains("no sound recipe named 'nothing'", e.Message, StringComparison.Ordinal);
    }

    private static Score Parse(string yaml) => ScoreReader.Parse(yaml, "test.yaml", "Test", Recipe);

    private static SoundRecipe? Recipe(string name) => name switch
    {
        "tick" => SoundRecipeReader.Parse(Tick, "tick.yaml", "tick"),
        "ring" => SoundRecipeReader.Parse(Ring, "ring.yaml", "ring"),
        "pad" => SoundRecipeReader.Parse("length: 1\nlayers:\n  - wave: sine\n    envelope: { attack: 0.01, decay: 0.1, sustain: 0.8, release: 0.1, curve: linear }\n", "pad.yaml", "pad"),
        "drone" => SoundRecipeReader.Parse("length: 25\nlayers:\n  - wave: saw\n    envelope: { attack: 0.01, decay: 25 }\n", "drone.yaml", "drone"),
        _ => null,
    };

    private static float[][] Samples(AudioClip[] clips) => Array.ConvertAll(clips, clip =>
    {
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        return data;
    });

    private static float[] Left(AudioClip clip)
    {
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        var left = new float[clip.Samples];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = data[2 * i];
        }
        return left;
    }

    /// <summary>Frames where sound begins after at least 10 ms of silence.</summary>
    private static long[] Onsets(float[] samples, int count)
    {
        var found = new long[count];
        int n = 0;
        int quiet = 480;
        for (int i = 0; i < samples.Length && n < count; i++)
        {
            if (samples[i] != 0f)
            {
                if (quiet >= 480)
                {
                    found[n++] = i;
                }
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return found;
    }

    private static float Peak(float[] samples, int from, int to)
    {
        float peak = 0f;
        for (int i = from; i < to; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }
        return peak;
    }
}
