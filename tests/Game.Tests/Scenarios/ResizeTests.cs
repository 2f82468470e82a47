using System;
using System.IO;
using System.Numerics;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// Every level played through its recorded solution while the window changes shape between every
/// two frames, landscape to wide to portrait: a press or a release reported just before a resize
/// must still land on the piece it was aimed at, and the board must play on undisturbed.
/// </summary>
public sealed class ResizeTests : RuntimeTest
{
    private static readonly Vector2[] Shapes =
    {
        new(800, 600), new(1280, 720), new(720, 1280), new(2560, 1080), new(1024, 768), new(560, 700),
    };

    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-resize-" + Guid.NewGuid().ToString("N"));

    // The first level of each chapter and the last: every kind of piece, at a fraction of the time.
    public static TheoryData<int> Levels => ShippedLevels.Openings();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSolutionStillSolvesWhileTheWindowIsResized(int level)
    {
        SolutionPlayer player = new SolutionPlayer(LevelSolutionTests.StartAt(level, _data), "Level" + level).Install();
        int frames = 0;
        int resizes = 0;
        while (player.Result == SolutionPlayer.Outcome.Running && frames++ < 60 * 120)
        {
            if (player.Beat >= 0)
            {
                Screen.Report(Shapes[resizes++ % Shapes.Length]);
            }
            Loop.Frame();
        }

        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, $"{player.Message} after {resizes} resizes");
    }

    public override void Dispose()
    {
        Screen.Report(new Vector2(1280, 720));
        base.Dispose();
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
