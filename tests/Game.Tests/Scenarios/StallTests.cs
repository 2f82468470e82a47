using System;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// Every level played through its recorded solution while the main thread stalls again and again:
/// a single long frame, after which the audio clock has run on by the stall and the board catches up
/// in one go. A stall across a recorded action makes it late, and the actions after it keep their spacing.
/// </summary>
public sealed class StallTests : RuntimeTest
{
    private const double Frame = 1.0 / 50.0;

    // Frames of play between two stalls: not a whole number of beats, so the stalls fall at ever
    // different moments against the beat and the collision grid.
    private const int Every = 23;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-stalls-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int, double> Stalls()
    {
        var data = new TheoryData<int, double>();
        for (int level = 1; level <= 5; level++)
        {
            foreach (double stall in new[] { 0.5, 1.0, 2.0 })
            {
                data.Add(level, stall);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void TheSolutionStillSolvesAndNoCollisionIsLost(int level, double stall)
    {
        SolutionPlayer player = new SolutionPlayer(LevelSolutionTests.StartAt(level, _data), "Level" + level).Install();
        int frames = 0;
        int stalls = 0;
        while (player.Result == SolutionPlayer.Outcome.Running && frames++ < 60 * 120)
        {
            bool stalling = player.Beat >= 0 && frames % Every == 0;
            Loop.FrameTime = stalling ? stall : Frame;
            Loop.Frame();
            stalls += stalling ? 1 : 0;
        }

        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, $"{player.Message} after {stalls} stalls of {stall} s");
        Assert.True(stalls >= 2, $"only {stalls} stalls before the level was solved");
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("being settled", StringComparison.Ordinal));
    }

    /// <summary>
    /// A loaded machine: every other frame runs long, so a drag takes beats instead of a fraction of
    /// one and the next recorded action is already due when its piece is let go.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheSolutionStillSolvesOnUnevenSlowFrames(int level)
    {
        var random = new Random(level);
        SolutionPlayer player = new SolutionPlayer(LevelSolutionTests.StartAt(level, _data), "Level" + level).Install();
        int frames = 0;
        while (player.Result == SolutionPlayer.Outcome.Running && frames++ < 60 * 120)
        {
            Loop.FrameTime = random.Next(2) == 0 ? 1.0 / 60.0 : 0.02 + (random.NextDouble() * 0.35);
            Loop.Frame();
        }

        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
    }

    public static TheoryData<int> LevelNumbers => ShippedLevels.Openings();

    public override void Dispose()
    {
        base.Dispose();
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
