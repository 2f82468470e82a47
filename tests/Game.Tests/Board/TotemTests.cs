using System;
using System.Collections.Generic;
using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Board;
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
            Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == totem.ActiveState, $"after {step} of '{steps}' the stage is {totem.ActiveState}");
        }
    }

    [Fact]
    public void GoalsAreOrderedFromLeftToRightAndOneAtTheSameAngleIsRefused()
    {
        Totem totem = _board.Totem();
        Goal right = _board.Goal(2f, 3.5f);
        Goal left = _board.Goal(-2f, 3.5f);
        _board.Goal(4f, 7f);
        Loop.Frame();

        Assert.Equal(2, totem.GoalCount);
        Assert.Equal(2, totem.NumSlices);
        totem.RemoveGoal(left);
        totem.RemoveGoal(left);
        Assert.Equal(1, totem.GoalCount);
        totem.AddGoal(left);
        totem.AddGoal(right);
        Assert.Equal(2, totem.GoalCount);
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
            t.progressionSounds = new[] { Chimes(0.5f), Chimes(0.1f), Chimes(0.6f) };
        });
        Goal left = _board.Goal(-2f, 3.5f), right = _board.Goal(2f, 3.5f);
        Loop.Frame();
        float bottom = totem.Transform.Position.Y;

        var rises = new List<(float Loudest, bool Glided)>();
        foreach ((Goal goal, double clock) in new[] { (left, 1.0), (right, 1.5), (left, 2.0) })
        {
            totem.ActivateGoal(goal, clock);
            rises.Add(Settle(totem, heard));
        }
        Assert.Equal(Rounded(bottom + 3f), Rounded(totem.Transform.Position.Y));
        Assert.Equal(new[] { (0.1f, true), (0.2f, true), (0.3f, true) }, rises.ConvertAll(r => (Rounded(r.Loudest), r.Glided)));

        totem.DeactivateGoal(left);
        Assert.Equal((0f, true), Settle(totem, heard));
        Assert.Equal(Rounded(bottom + 2f), Rounded(totem.Transform.Position.Y));
    }

    private static float Rounded(float v) => MathF.Round(v, 3);

    // Runs until the totem rests; answers the loudest sample heard meanwhile and whether it passed between its ends.
    private (float Loudest, bool Glided) Settle(Totem totem, Loudest heard)
    {
        heard.Clear();
        float from = totem.Transform.Position.Y, last = float.NaN;
        bool between = false;
        for (int i = 0; i < 50; i++)
        {
            Loop.Frame();
            float y = totem.Transform.Position.Y;
            between |= y != from && Math.Abs(y - totem.GetActivePosition(totem.ActiveState).Y) > 1e-3f;
            if (y == last)
            {
                break;
            }
            last = y;
        }
        Loop.Run(3);
        return (heard.Value, between);
    }

    private static TotemSound Chimes(float first)
    {
        var sound = new TotemSound();
        for (int i = 0; i < 3; i++)
        {
            var data = new float[2400];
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
                Value = Math.Max(Value, Math.Abs(v));
            }
        }
    }
}
