using System;
using System.IO;
using Tami.Desktop.Audio;
using Tami.Desktop.Hosting;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        // A screenshot steps game time frame by frame, so its audio clock must follow the frames too.
        using AudioHost audio = AudioHost.Start(new AudioHostOptions
        {
            Headless = options.Headless || options.Screenshot is not null,
            Mute = options.Mute,
            CapturePath = options.AudioCapture,
        });
        SolutionPlayer? solver;
        try
        {
            if (options.DataDir is not null)
            {
                Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
            }
            // Rendering the songs takes seconds; a run keeps them for the next one.
            AudioContent.ScoreCacheFolder = Path.Combine(Application.PersistentDataPath, "cache", "music");
            ContentLoader loader = GameStartup.Start(options.ContentDir, options.Scene, logToFile: options.LogFile);
            solver = OpenLevel(options, loader);
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            return 1;
        }

        if (options.Headless)
        {
            return HeadlessHost.Run(options, solver);
        }
        using var window = new WindowHost(options, solver);
        window.Run();
        return window.ExitCode;
    }

    /// <summary>With --level N the start-up goes to that level instead of the title; with --solve its recorded solution plays.</summary>
    private static SolutionPlayer? OpenLevel(Options options, ContentLoader loader)
    {
        if (options.Level is not int level)
        {
            return null;
        }
        string scene = "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int index = SceneManager.BuildIndexOf(scene);
        if (index < 0)
        {
            throw new DirectoryNotFoundException($"There is no level {level}: '{scene}' is not in the build list of content/project.yaml");
        }
        SceneLoader.StartSceneOverride = index;
        return options.Solve ? new SolutionPlayer(loader.LoadAsset<Solution>("solutions/" + scene), scene).Install() : null;
    }
}
