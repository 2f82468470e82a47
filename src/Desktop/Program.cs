using System;
using System.IO;
using Tami.Desktop.Audio;
using Tami.Desktop.Hosting;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Desktop;

internal static class Program
{
    /// <summary>The folder among the user's data folders that holds saves, logs and caches.</summary>
    private const string DataFolderName = "tami";

    /// <summary>Names the content folder when --content does not, for runs from another working copy.</summary>
    private const string ContentVariable = "TAMI_CONTENT";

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

        if (options.Check is int check)
        {
            Application.DataFolderName = DataFolderName;
            return LevelCheck.Run(options, check, ContentRoot(options));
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
            Application.DataFolderName = DataFolderName;
            if (options.DataDir is not null)
            {
                Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
            }
            // Rendering the songs takes seconds; a run keeps them for the next one.
            AudioContent.ScoreCacheFolder = Path.Combine(Application.PersistentDataPath, "cache", "music");
            ContentLoader loader = GameStartup.Start(ContentRoot(options), options.Scene, logToFile: options.LogFile);
            solver = options.Level is int level ? LevelStart.Open(loader, level, options.Solve) : null;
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

    private static string ContentRoot(Options options)
    {
        if (options.ContentDir is not null)
        {
            return options.ContentDir;
        }
        string? named = Environment.GetEnvironmentVariable(ContentVariable);
        return !string.IsNullOrEmpty(named) && Directory.Exists(named) ? named : ContentLoader.FindRoot();
    }
}
