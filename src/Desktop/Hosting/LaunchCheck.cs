using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Tami.Engine.Scenes;
using Tami.Game.Flow;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Checks the command line against the disk and the content before anything runs, so that a bad
/// value ends the program with a message instead of a failure halfway through.
/// </summary>
internal static class LaunchCheck
{
    /// <summary>What is wrong with the folders and files the options name, or null.</summary>
    public static string? Paths(Options options)
    {
        if (options.ContentDir is string content)
        {
            if (!Directory.Exists(content))
            {
                return $"--content: there is no folder '{content}'";
            }
            if (!File.Exists(Path.Combine(content, "project.yaml")))
            {
                return $"--content: '{content}' holds no project.yaml, so it is not a content folder";
            }
        }
        if (options.DataDir is string data && File.Exists(data))
        {
            return $"--data-dir: '{data}' is a file, not a folder";
        }
        return OutputFile("--screenshot", options.Screenshot) ?? OutputFile("--audio-capture", options.AudioCapture);
    }

    /// <summary>What is wrong with the first scene the options choose, or null; needs the content loaded.</summary>
    public static string? FirstScene(Options options)
    {
        if (options.Scene is string scene && SceneManager.Source?.PathOf(scene) is null)
        {
            return $"--scene: there is no scene named '{scene}' under content/scenes";
        }
        if (options.Level is int level && SceneManager.BuildIndexOf(LevelScene(level)) < 0)
        {
            return $"--level: there is no level {level}; {Levels()}";
        }
        return null;
    }

    public static string LevelScene(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);

    private static string? OutputFile(string option, string? file)
    {
        if (file is null)
        {
            return null;
        }
        if (Directory.Exists(file))
        {
            return $"{option}: '{file}' is a folder; give a file name";
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        return folder is null || Directory.Exists(folder) ? null : $"{option}: the folder '{folder}' does not exist";
    }

    private static string Levels()
    {
        var numbers = new List<int>();
        foreach (string name in SceneManager.BuildList)
        {
            int n = SceneExtensions.GetLevelNumber(name);
            if (n > 0)
            {
                numbers.Add(n);
            }
        }
        numbers.Sort();
        return numbers.Count == 0
            ? "the build list of content/project.yaml has no levels"
            : $"the levels are {string.Join(", ", numbers)}";
    }
}
