using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>`tami --check`: searches levels for solutions headless and prints a report for each.</summary>
internal static class LevelCheck
{
    public static int Run(Options options, int level, string contentRoot)
    {
        string data = options.DataDir is not null ? Path.GetFullPath(options.DataDir) : Application.PersistentDataPath;
        AudioContent.ScoreCacheFolder = Path.Combine(data, "cache", "music");
        // The runs start the game hundreds of times; they keep their files away from the player's saves.
        string scratch = Path.Combine(Path.GetTempPath(), "tami-check-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = scratch;
        try
        {
            var checker = new LevelChecker(contentRoot);
            int failed = 0;
            foreach (int n in level == 0 ? Levels(contentRoot) : new List<int> { level })
            {
                CheckReport report = checker.Check(CheckTarget.OfLevel(n));
                Console.WriteLine(report.Format());
                failed += report.Passed ? 0 : 1;
                if (options.WriteSolution is not null && report.Solvable)
                {
                    SolutionWriter.Write(report.ToSolution(), $"Level {n}: the shortest solution the level checker found.", options.WriteSolution);
                    Console.WriteLine($"  written to {options.WriteSolution}");
                }
            }
            return failed == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            return 1;
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>Level 1, 2, … for as long as the build list has them.</summary>
    private static List<int> Levels(string contentRoot)
    {
        GameStartup.Boot(contentRoot);
        var levels = new List<int>();
        while (SceneManager.BuildIndexOf(LevelStart.SceneOf(levels.Count + 1)) >= 0)
        {
            levels.Add(levels.Count + 1);
        }
        return levels;
    }
}
