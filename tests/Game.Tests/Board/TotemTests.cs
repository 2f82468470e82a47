/*
 * Drives the totem through a board rig and checks its stage, the order and colours of its slices,
 * and its movement and sound. The tests on a whole totem build goals first and step the loop once,
 * because the totem has its goals counted after that frame. They then light or darken goals by
 * hand with explicit clock values, so no ball has to fly. The slice and voice tests build
 * TotemSlices and TotemVoice directly. Settle and Loudest work as a pair: one runs frames until
 * the totem rests while the other keeps the peak of the sound played meanwhile.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Audio;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class TotemTests : RuntimeTest
{
    private readonly BoardRig _board;

    public TotemTests()
    {
        _board = new BoardRig(Loop);
    }

    // Steps: "g@clock" lights goal g with a ball at that clock, "-g" lets goal g go dark; then the stage shown.
    [Theory]
    [InlineData(1, "0@1:1 0@1:1 0@1.5:2 0@2:3 0@2.5:3")]
    [InlineData(1, "0@1:1 0@1.5:2 -0:0 0@2:1")]
    [InlineData(2, "0@1:1 0@1.5:2 1@2:3 -0:2")]
    [InlineData(2, "0@1:1 1@1.5:2 0@2:3 1@2.5:3")]
    [InlineData(2, "0@1:1 1@1:1 0@1.5:2")]
    [InlineData(3, "0@1:1 1@1:1 1@1.5:2 0@2:2 2@2.5:3")]
    [InlineData(3, "0@1:1 1@1.5:2 2@2:3 -1:2 1@2.5:3")]
    public void TheStageFollowsTheLitGoals(int goals, string steps)
    {
        Totem totem = _board.Totem();
        var made = new List<Goal>();
        for (int i = 0; i < goals; i++)
        {
            // Goal i stands at x = -2 + 2i, so three goals stand at -2, 0 and 2 and no two share a
            // direction from the totem.
            made.Add(_board.Goal(-2f + (2f * i), 3.5f));
        }
        Loop.Frame();
        Assert.Equal(goals, totem.NumSlices);
        Assert.Equal(0, totem.ActiveState);

        foreach (string step in steps.Split(' '))
        {
            string[] parts = step.Split(':');
            string action = parts[0];
            if (action.StartsWith('-'))
            {
                totem.DeactivateGoal(made[int.Parse(action[1..], System.Globalization.CultureInfo.InvariantCulture)]);
            }
            else
            {
                string[] at = action.Split('@');
                totem.ActivateGoal(
                    made[int.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture)],
                    double.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Assert.True with a message is used so that a failure names the step and the whole
            // sequence; the theory row alone would not tell which step broke.
            Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == totem.ActiveState, $"after {step} of '{steps}' the stage is {totem.ActiveState}");
        }
    }

    [Fact]
    public void GoalsAreOrderedFromLeftToRightAndOneAtTheSameAngleIsRefused()
    {
        Totem totem = _board.Totem();
        Goal right = _board.Goal(2f, 3.5f);
        Goal left = _board.Goal(-2f, 3.5f);
        // (4, 7) is (2, 3.5) doubled, so both lie in the same direction from the origin, and the
        // count stays at 2 with three goals on the board.
        _board.Goal(4f, 7f);
        Loop.Frame();

        Assert.Equal(2, totem.GoalCount);
        Assert.Equal(2, totem.NumSlices);
        totem.RemoveGoal(left);
        // Removing a goal that is already gone must change nothing, so the count is 1 and not 0.
        totem.RemoveGoal(left);
        Assert.Equal(1, totem.GoalCount);
        totem.AddGoal(left);
        // The right goal was never removed, so adding it again must not count it twice.
        totem.AddGoal(right);
        Assert.Equal(2, totem.GoalCount);
    }

    // Goals around a totem below the board's middle: each slice shows its goal's colour, in the order
    // the goals stand from left to right as seen from the totem, whatever order they registered in.
    [Theory]
    [InlineData("2,3.5,Orange -2,3.5,Red", "Red Orange")]
    [InlineData("3,0,Black -3,0,Orange 0,5,Red", "Orange Red Black")]
    [InlineData("-1,6,Red 4,1,Orange", "Red Orange")]
    public void EachSliceShowsItsGoalsColourInTheGoalsOrderFromLeftToRight(string goals, string colours)
    {
        // Entry n holds n + 1 slices, so a count of 2 is served by entry 1.
        var containers = new GameObject?[Totem.MAX_SLICES];
        for (int n = 0; n < containers.Length; n++)
        {
            containers[n] = new GameObject($"{n + 1} slices");
            for (int i = 0; i <= n; i++)
            {
                var slice = new GameObject("slice " + i);
                // White appears in none of the expected orders, so a slice that Rebuild left
                // unpainted would fail the comparison.
                slice.AddComponent<TotemSlice>().color = ColorType.White;
                slice.Transform.SetParent(containers[n]!.Transform);
            }
        }
        var slices = new TotemSlices(containers);
        foreach (string g in goals.Split(' '))
        {
            string[] f = g.Split(',');
            Goal goal = _board.Goal(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture), Enum.Parse<ColorType>(f[2]));
            // The second argument is the point the goals are seen from. From (0, -2) the goals of
            // the second case lie at (3, 2), (-3, 2) and (0, 7), which from left to right gives
            // Orange, Red, Black although Black registered first.
            slices.Add(goal, new System.Numerics.Vector2(0f, -2f));
        }
        // Count picks the container and has to be set before Rebuild colours the slices in it.
        slices.Count = slices.GoalCount;
        slices.Rebuild(AnimationCurve.Constant(0f, 1f, 1f));

        Transform shown = slices.Container!.Transform;
        var seen = new List<string>();
        for (int i = 0; i < shown.ChildCount; i++)
        {
            seen.Add(shown.GetChild(i).GetComponent<TotemSlice>()!.Color.ToString());
        }
        Assert.Equal(colours, string.Join(' ', seen));
        // The container in use is the active one; any other left active would draw a second set of
        // slices over it.
        Assert.All(containers, c => Assert.Equal(c == slices.Container, c!.ActiveSelf));
    }

    // Each stage clip is a constant, so the level heard tells which chime rang.
    [Fact]
    public void EachRiseGlidesUpAndRingsTheChimeOfItsStageWhileSinkingRingsNone()
    {
        var heard = new Loudest();
        AudioSystem.Engine.Tap = heard;
        Totem totem = _board.Totem(t =>
        {
            t.activePositionOffsets = new[] { 0f, 1f, 2f, 3f };
            t.activateSpeed = 10f;
            t.progressionAudioSource = new GameObject("Stages").AddComponent<AudioSource>();
            // The entries stand for one, two and three goals. Two goals stand here, so the middle
            // set with levels 0.1, 0.2 and 0.3 must ring; the others start at 0.5 and 0.6, so a
            // wrong set is heard as well as a wrong stage.
            t.progressionSounds = new[] { Chimes(0.5f), Chimes(0.1f), Chimes(0.6f) };
        });
        Goal left = _board.Goal(-2f, 3.5f), right = _board.Goal(2f, 3.5f);
        Loop.Frame();
        float bottom = totem.Transform.Position.Y;

        var rises = new List<(float Loudest, bool Glided)>();
        // The clocks differ, so each of the three hits raises the stage by one; the third strikes
        // the left goal again and takes the totem from 2 to 3.
        foreach ((Goal goal, double clock) in new[] { (left, 1.0), (right, 1.5), (left, 2.0) })
        {
            totem.ActivateGoal(goal, clock);
            rises.Add(Settle(totem, heard));
        }
        Assert.Equal(Rounded(bottom + 3f), Rounded(totem.Transform.Position.Y));
        Assert.Equal(new[] { (0.1f, true), (0.2f, true), (0.3f, true) }, rises.ConvertAll(r => (Rounded(r.Loudest), r.Glided)));

        totem.DeactivateGoal(left);
        // Exactly zero is expected here, without rounding: any sample heard on the way down fails
        // the test.
        Assert.Equal((0f, true), Settle(totem, heard));
        Assert.Equal(Rounded(bottom + 2f), Rounded(totem.Transform.Position.Y));
    }

    [Fact]
    public void ItClimbsToTheClimbOnceAndSinksToTheSinkOnALoop()
    {
        var body = new GameObject("Totem body");
        AudioSource move = body.AddComponent<AudioSource>();
        ClipPlayer Player(string name)
        {
            ClipPlayer p = body.AddComponent<ClipPlayer>();
            var sound = DataAsset.Create<SoundClip>();
            sound.clip = AudioClip.Create(name, new float[480], 1, 48000);
            sound.volume = name == "climb" ? 0.8f : 0.4f;
            p.sound = sound;
            return p;
        }
        var voice = new TotemVoice(move, null, Player("climb"), Player("sink"), Array.Empty<TotemSound>());

        // The climb comes round again after the sink to show that the loop flag and volume are set
        // anew on each move and not left over from the looping one.
        foreach ((bool ascending, string clip, bool loop, float volume) in new[] { (true, "climb", false, 0.8f), (false, "sink", true, 0.4f), (true, "climb", false, 0.8f) })
        {
            voice.StartMove(ascending);
            Assert.Equal((clip, loop, volume, true), (move.Clip?.Name, move.Loop, move.Volume, move.IsPlaying));
        }
        voice.StopMove();
        Assert.False(move.IsPlaying);
    }

    private static float Rounded(float v) => MathF.Round(v, 3);

    // Runs until the totem rests; answers the loudest sample heard meanwhile and whether it glided:
    // passed between its ends, always heading for the target and never outside the two.
    private (float Loudest, bool Glided) Settle(Totem totem, Loudest heard)
    {
        heard.Clear();
        float from = totem.Transform.Position.Y, last = from;
        // The target is read from the current stage, so the goal must be lit or darkened before
        // Settle is called.
        float to = totem.GetActivePosition(totem.ActiveState).Y;
        bool between = false, steady = true;
        for (int i = 0; i < 50; i++)
        {
            Loop.Frame();
            float y = totem.Transform.Position.Y;
            // Some frame has to show the totem off its start and more than a thousandth from its
            // target; a jump straight to the end never does, and counts as not glided.
            between |= y != from && Math.Abs(y - to) > 1e-3f;
            // The product is negative when a step heads away from the target. The small margin on
            // both ends allows for float error.
            steady &= (y - last) * (to - from) >= 0f && y >= Math.Min(from, to) - 1e-4f && y <= Math.Max(from, to) + 1e-4f;
            // An unchanged height on the first frame does not end the wait, since the totem may
            // not have started moving yet.
            if (y == last && i > 0)
            {
                break;
            }
            last = y;
        }
        // Three more frames at rest let a sound that starts late still reach the tap before its
        // peak is read.
        Loop.Run(3);
        return (heard.Value, between && steady);
    }

    private static TotemSound Chimes(float first)
    {
        var sound = new TotemSound();
        for (int i = 0; i < 3; i++)
        {
            var data = new float[2400];
            // Stage i holds the constant first * (i + 1), so Chimes(0.1f) gives 0.1, 0.2 and 0.3,
            // and the peak alone names the stage.
            Array.Fill(data, first * (i + 1));
            sound.stages[i] = AudioClip.Create("chime" + i, data, 1, 48000);
        }
        return sound;
    }

    private sealed class Loudest : IAudioTap
    {
        public float Value { get; private set; }

        public void Clear() => Value = 0f;

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            foreach (float v in interleavedStereo)
            {
                // The absolute value makes negative samples count too, and the maximum carries
                // over from block to block until Clear.
                Value = Math.Max(Value, Math.Abs(v));
            }
        }
    }
}
