using System;
using System.Globalization;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Bench.Game;

/// <summary>
/// The level checker on every level and on the test boards: time per board, positions and runs per
/// second, and how many times real time the headless board runs.
/// </summary>
public sealed class CheckerBench : IBench
{
    private static readonly string[] TestBoards = { "CheckerLocked", "CheckerOneMove", "CheckerThreeMoves" };

    public string Name => "checker";

    public string Description => "the level checker on every level and test board: time, positions/s, runs/s, speed against real time";

    public void Run(string[] args)
    {
        string root = ContentLoader.FindRoot(AppContext.BaseDirectory);
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "tami-checker-bench");
        var checker = new LevelChecker(root);
        // The first boot renders the songs; it is not the checker's cost.
        checker.Check(CheckTarget.OfBoard(TestBoards[0]));
        Console.WriteLine($"{"board",-26} {"moves",5} {"positions",9} {"runs",5} {"shortest",8} {"recorded",8} {"distinct",8} {"time s",7} {"pos/s",6} {"runs/s",6} {"x real",6}");
        GameStartup.Boot(root);
        for (int level = 1; SceneManager.BuildIndexOf(LevelStart.SceneOf(level)) >= 0; level++)
        {
            Print(checker.Check(CheckTarget.OfLevel(level)), checker.Budget);
            GameStartup.Boot(root);
        }
        foreach (string board in TestBoards)
        {
            Print(checker.Check(CheckTarget.OfBoard(board)), checker.Budget);
        }
    }

    private static void Print(CheckReport r, CheckBudget budget)
    {
        double seconds = r.Elapsed.TotalSeconds;
        double realTime = r.Frames * budget.FrameTime / seconds;
        string shortest = r.Shortest is null ? "-" : r.Shortest.Count.ToString(CultureInfo.InvariantCulture);
        string recorded = r.RecordedMoves?.ToString(CultureInfo.InvariantCulture) ?? "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Target.Title,-26} {r.MovesOffered,5} {r.Positions,9} {r.Runs,5} {shortest,8} {recorded,8} {r.DistinctSolutions,8} {seconds,7:0.00} {r.PositionsPerSecond,6:0.0} {r.RunsPerSecond,6:0.0} {realTime,6:0}"));
    }
}
