using Tami.Engine.Tests;
using Tami.Game.Music;
using Tami.Game.Rhythm;
using Xunit;
using static Tami.Game.Tests.Music.MusicRig;
using Transition = Tami.Game.Music.MusicSection.TransitionType;

namespace Tami.Game.Tests.Music;

/// <summary>Sections of a music layer scheduled on the beat grid, heard through the offline renderer (120 BPM, 4/4: a bar is 2 s).</summary>
public sealed class MusicSectionTests : RuntimeTest
{
    private const float A = 0.25f;
    private const float B = 0.5f;
    private const float Outro = 0.125f;
    private const float Bed = 0.0625f;

    private const int Fade = Engine.Audio.Voice.FadeFrames;

    private readonly MusicRig _rig;

    public MusicSectionTests()
    {
        _rig = new MusicRig(Loop);
    }

    public static TheoryData<Transition, int, int, int, double, double> HandOvers => new()
    {
        // transition, grid, bars offset, bars of A's clip, B triggered at, hand-over clock (NaN: the clock of the step that left A)
        { Transition.Beat, 1, 0, 2, 3.1, 3.5 },
        // A starts one bar into its clip, so at 5.1 it has played 3.55 bars of a grid of 4: its group ends at 8, not 10.
        { Transition.Bar, 4, 1, 4, 5.1, 8.0 },
        // A pass of a three-bar clip that began at 2 ends at 8, off the four-bar grid.
        { Transition.End, 1, 0, 3, 3.1, 8.0 },
        { Transition.Instantly, 1, 0, 2, 3.1, double.NaN },
    };

    [Fact]
    public void AFirstSectionEnteredBeforeABarBoundaryStartsOnThatBoundarysSample()
    {
        _rig.Build(_rig.Layer("Music ", _rig.MusicGroup, true, ("A", Section(Part("a", A, 2)))));
        _rig.RunTo(1.1);
        _rig.Trigger("Music A");
        _rig.RunTo(2.5);

        Assert.Equal(0f, _rig.At(Frame(2.0) - 1));
        AssertStartsAt(Frame(2.0), A);
        Assert.Equal(A, _rig.At(Frame(2.4)));
    }

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void ALeavingSectionEndsOnItsGridWhereTheNextSectionAndItsOutroStart(Transition transition, int grid, int barsOffset, int bars, double trigger, double expected)
    {
        _rig.Build(_rig.Layer(
            "Music ",
            _rig.MusicGroup,
            true,
            ("A", Section(Part("a", A, bars), transition, grid, barsOffset, outro: Part("outro", Outro, 1))),
            ("B", Section(Part("b", B, 2)))));
        _rig.RunTo(0.3);
        _rig.Trigger("Music A");
        _rig.RunTo(trigger);
        _rig.Trigger("Music B");
        Loop.Frame();
        double handOver = double.IsNaN(expected) ? PhysicsManager.FrameClock : expected;
        _rig.RunTo(handOver + 0.5);

        long at = Frame(handOver);
        // A plays on untouched until its end fade, which finishes exactly where B and A's outro begin; an
        // instant hand-over can only begin the fade at the first frame not yet mixed, where B starts.
        long fadeFrom = _rig.NextChange(Frame(2.1));
        if (double.IsNaN(expected))
        {
            Assert.Equal(at, fadeFrom);
            Assert.Equal(B + Outro, _rig.At(at + Fade));
        }
        else
        {
            Assert.InRange(fadeFrom, at - Fade, at - 1);
            AssertStartsAt(at, B + Outro);
        }
        Assert.Equal(A, _rig.At(fadeFrom - 1));
    }

    [Fact]
    public void AnOffStateSilencesItsLayerAtOnceScheduledOutroIncludedAndLeavesTheOtherLayerPlaying()
    {
        _rig.Build(
            _rig.Layer("Music ", _rig.MusicGroup, true, ("A", Section(Part("a", A, 2), outro: Part("outro", Outro, 1)))),
            _rig.Layer("Ambience ", _rig.AmbienceGroup, true, ("Bed", Section(Part("bed", Bed, 2)))));
        _rig.Trigger("Music A");
        _rig.Trigger("Ambience Bed");
        _rig.RunTo(3.1);
        _rig.Trigger("Music Off");
        Loop.Frame();
        double off = PhysicsManager.FrameClock;
        _rig.RunTo(6.5);

        Assert.Equal(A + Bed, _rig.At(Frame(3.0)));
        // The stop fades over a millisecond or so; from then on only the other layer is heard, at the outro's start (4.0) too.
        for (double t = off + 0.01; t < 6.4; t += 0.05)
        {
            Assert.Equal(Bed, _rig.At(Frame(t)));
        }
    }

    [Fact]
    public void ASectionReEnteredBeforeItsEndStartsItsNextPassAtItsBarsOffset()
    {
        // Each bar of A's clip has its own value, so the bar heard tells where the pass began.
        MusicPart a = Part("a", A, 4);
        float[] bars = new float[4 * 2 * Rate];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = 0.1f * (1 + (i / (2 * Rate)));
        }
        a.audioClip = Engine.Audio.AudioClip.Wrap("a", bars, 1, Rate);
        _rig.Build(_rig.Layer("Music ", _rig.MusicGroup, true, ("A", Section(a, barsOffset: 2)), ("B", Section(Part("b", B, 2)))));
        _rig.Trigger("Music A");
        _rig.RunTo(2.5);
        _rig.Trigger("Music B");
        _rig.RunTo(2.8);
        _rig.Trigger("Music A");
        _rig.RunTo(4.5);

        Assert.Equal(0.3f, _rig.At(Frame(2.4)));
        // A and B are left within one bar: the pass due at 4.0 is A's again, from its third bar, and B never sounds.
        Assert.Equal(0.3f, _rig.At(Frame(4.2)));
    }

    [Fact]
    public void BedsThatCrossFadeFallAndRiseTogetherFromTheHandOverWithoutAStep()
    {
        MusicSection first = Section(Part("first", A, 2));
        MusicSection second = Section(Part("second", B, 2));
        first.crossFade = second.crossFade = 1f;
        _rig.Build(_rig.Layer("Ambience ", _rig.AmbienceGroup, true, ("First", first), ("Second", second)));
        _rig.Trigger("Ambience First");
        _rig.RunTo(4.5);
        _rig.Trigger("Ambience Second");
        _rig.RunTo(7.5);

        Assert.Equal(A, _rig.At(Frame(5.9)), 4);
        Assert.Equal(0.5f * (A + B), _rig.At(Frame(6.5)), 3);
        Assert.Equal(B, _rig.At(Frame(7.1)), 4);
        float largest = 0f;
        for (long f = Frame(5.9); f < Frame(7.1); f++)
        {
            largest = System.Math.Max(largest, System.Math.Abs(_rig.At(f + 1) - _rig.At(f)));
        }
        Assert.True(largest < 1e-4f, $"step {largest}");
    }

    [Fact]
    public void ASectionEnteredLongAfterAnOffStateWaitsForTheNextBarAndReusesItsPlayers()
    {
        _rig.Build(_rig.Layer("Music ", _rig.MusicGroup, true, ("A", Section(Part("a", A, 2)))));
        _rig.Trigger("Music A");
        _rig.RunTo(3.1);
        int players = _rig.AudioSourceCount;
        _rig.Trigger("Music Off");
        _rig.RunTo(6.3);
        _rig.Trigger("Music A");
        _rig.RunTo(8.5);

        // The clock the off state left behind (4.0) has long passed: starting at once would put the music off the grid.
        Assert.Equal(0f, _rig.At(Frame(8.0) - 1));
        AssertStartsAt(Frame(8.0), A);
        Assert.Equal(players, _rig.AudioSourceCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingASectionClearsTheTriggersSetWhileItPlayedWhenTheSequencerSaysSo(bool resetsTriggers)
    {
        _rig.Build(_rig.Layer(
            "Music ",
            _rig.MusicGroup,
            resetsTriggers,
            ("A", Section(Part("a", A, 2))),
            ("B", Section(Part("b", B, 2))),
            ("C", Section(Part("c", B, 2)))));
        _rig.Trigger("Music A");
        _rig.RunTo(2.5);
        _rig.Trigger("Music B");
        _rig.Trigger("Music C");
        Loop.Frame();

        Assert.True(_rig.Machine!.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(!resetsTriggers, _rig.Machine.IsTriggerSet(Tami.Engine.Objects.NameHash.Of("Music C")));
    }

    /// <summary>Music players fade in over a millisecond from their start frame: a seamless loop begins with its own tail.</summary>
    private void AssertStartsAt(long frame, float value)
    {
        Assert.Equal(value / Fade, _rig.At(frame), 6);
        Assert.Equal(value, _rig.At(frame + Fade - 1), 6);
        Assert.Equal(value, _rig.At(frame + Fade));
    }
}
