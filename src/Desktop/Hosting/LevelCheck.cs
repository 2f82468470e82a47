using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Editor;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>`tami --check`: searches levels for solutions headless and prints a report for each.</summary>
internal static class LevelCheck
{
    public static int Run(Options options, int level, string contentRoot) => InScratch(options, () =>
    {
        var checker = new LevelChecker(contentRoot);
        int failed = 0;
        foreach (int n in level == 0 ? Levels(contentRoot) : new List<int> { level })
        {
            CheckReport report = checker.Check(CheckTarget.OfLevel(n));
            Console.WriteLine(report.Format());
            failed += report.Passed ? 0 : 1;
            if (options.WriteSolution is not null)
            {
                failed += Write(report, options.WriteSolution) ? 0 : 1;
            }
        }
        return failed == 0 ? 0 : 1;
    });

    /// <summary>
    /// Runs a search that starts the game many times, with its files kept in a scratch folder away
    /// from the player's saves; bad content or a board that will not play is reported and exits 1.
    /// </summary>
    public static int InScratch(Options options, Func<int> search)
    {
        string data = options.DataDir is not null ? Path.GetFullPath(options.DataDir) : Application.PersistentDataPath;
        AudioContent.ScoreCacheFolder = Path.Combine(data, "cache", "music");
        string scratch = Path.Combine(Path.GetTempPath(), "tami-check-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = scratch;
        try
        {
            return search();
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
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

    /// <summary>`--check-file`: a level file's verdict as the editor reads it.</summary>
    public static int RunFile(Options options, string file, string contentRoot) => InScratch(options, () =>
    {
        try
        {
            BoardVerdict verdict = BoardCheck.Run(contentRoot, file, options.WriteSolution);
            Console.Write(verdict.Format());
            return verdict.Solvable ? 0 : 1;
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            Console.Write(BoardVerdict.Failed(e.Message).Format());
            return 1;
        }
    });

    private static bool Write(CheckReport report, string path)
    {
        if (!report.Solvable)
        {
            Console.Error.WriteLine($"tami: {report.Target.Title} has no solution to write to {path}");
            return false;
        }
        try
        {
            SolutionWriter.Write(report.ToSolution(), $"{report.Target.Title}: the shortest solution the level checker found.", path);
            Console.WriteLine($"  written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tami: could not write the solution to {path}: {e.Message}");
            return false;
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
