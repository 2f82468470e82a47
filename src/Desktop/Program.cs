using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using Microsoft.Xna.Framework.Graphics;
using Tami.Desktop.Audio;
using Tami.Desktop.Hosting;
using Tami.Desktop.Rendering;
using Tami.Desktop.Video;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Video;
using Tami.Game.Editor;
using Tami.Game.Flow;
using Tami.Game.Hints;
using Tami.Game.Services.Locales;
using Tami.Game.Tools;

namespace Tami.Desktop;

internal static class Program
{
    /// <summary>The folder among the user's data folders that holds saves, logs and caches.</summary>
    private const string DataFolderName = "tami";

    /// <summary>Names the content folder when --content does not, for runs from another working copy.</summary>
    private const string ContentVariable = "TAMI_CONTENT";

    private const int Failed = 1;
    private const int BadCommandLine = 2;
    private const int NoWindow = 4;

    private static readonly RecentLog Log = new();

    [SuppressMessage("Design", "CA1031", Justification = "The last stop: any fault becomes a message, a crash report and a status.")]
    private static int Main(string[] args)
    {
        NativeHeap.ReturnLargeBlocks();
        Log.Listen();
        Application.DataFolderName = DataFolderName;
        // A fault on another thread would otherwise abort the process with no more than a stack trace.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Environment.Exit(Unexpected(e.ExceptionObject));
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            return Unexpected(e);
        }
    }

    private static int Run(string[] args)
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
            return BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Check is int check)
        {
            return LevelCheck.Run(options, check, ContentRoot(options));
        }
        if (options.CheckFile is string checkFile)
        {
            return LevelCheck.RunFile(options, checkFile, ContentRoot(options));
        }
        if (options.Hint && options.Level is int hinted)
        {
            return LevelHint.Run(options, hinted, ContentRoot(options));
        }
        if (options.Version)
        {
            Console.WriteLine($"tami {CrashReport.Version}");
            return 0;
        }
        if (LaunchCheck.Paths(options) is string problem)
        {
            return Refuse(problem);
        }

        AudioHost audio;
        try
        {
            // Screenshots and recordings step game time frame by frame, so its audio clock must follow the frames too.
            audio = AudioHost.Start(new AudioHostOptions
            {
                Headless = options.Headless || options.SteppedTime,
                Mute = options.Mute,
                CapturePath = options.AudioCapture,
            });
        }
        catch (IOException e)
        {
            return Refuse("--audio-capture: " + e.Message);
        }
        int status;
        // From here on a stop from outside leaves through the same door as the player's quit.
        using (StopSignals.Listen())
        {
            try
            {
                status = Play(options, audio);
            }
            finally
            {
                audio.Dispose();
            }
        }
        if (audio.Capture?.Failure is string failure)
        {
            Console.Error.WriteLine($"tami: the audio capture '{options.AudioCapture}' is incomplete: {failure}");
            status = status == 0 ? Failed : status;
        }
        return status;
    }

    private static int Play(Options options, AudioHost audio)
    {
        IPlayedRun? solver;
        string contentRoot;
        try
        {
            if (options.DataDir is not null)
            {
                Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
            }
            // Rendering the songs takes seconds; a run keeps them for the next one.
            AudioContent.ScoreCacheFolder = Path.Combine(Application.PersistentDataPath, "cache", "music");
            // A window shows the title at once and its music follows when ready; a headless run stays repeatable.
            ScorePreloader.Enabled = !options.Headless;
            if (!options.Headless)
            {
                // The music waits for the first picture, and fontconfig answers while the content loads.
                ScorePreloader.Hold();
                FontFinder.FindAhead(FontChains.LatinFamily);
            }
            Tami.Game.Grid.Palette.Override = options.ColourBlind;
            ContentLoader loader = GameStartup.Boot(ContentRoot(options));
            LocaleChoice.Force(options.Language);
            contentRoot = loader.Root;
            // Without the decoder program, films show their still pictures.
            VideoSystem.Decoder = FfmpegDecoder.Find();
            if (options.LogFile)
            {
                GameStartup.LogToFile(loader);
            }
            if (LaunchCheck.FirstScene(options) is string problem)
            {
                return Refuse(problem);
            }
            bool throughMeta = options.Scene is string scene && LevelStart.OpenScene(loader, scene);
            GameStartup.LoadFirstScene(throughMeta ? null : options.Scene);
            solver = options.Playthrough ? new Playthrough(loader).Install()
                : options.Level is int level ? LevelStart.Open(loader, level, options.Solve)
                : options.LevelFile is string levelFile ? LevelFiles.Open(loader, levelFile, options.Solve)
                : (IPlayedRun?)null;
            if (options.Edit)
            {
                OpenEditor(options, loader);
            }
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            return Failed;
        }

        if (options.Headless)
        {
            return HeadlessHost.Run(options, solver);
        }
        using var hints = new HintProcess(contentRoot, Application.PersistentDataPath);
        HintGiver.Source = hints;
        // Checked after the command line and the content, so that their mistakes are reported first.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is string noDisplay)
        {
            Console.Error.WriteLine($"tami: {noDisplay}");
            return NoWindow;
        }
        try
        {
            using var window = new WindowHost(options, contentRoot, solver, audio.StartIsOver);
            window.Run();
            // The window showed the error until it was closed; the status still tells a script.
            return window.ExitCode != 0 ? window.ExitCode : HeadlessHost.LoadFailure() ?? 0;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Console.Error.WriteLine($"tami: no OpenGL to draw the window with ({e.Message}); the game needs OpenGL 3, as Mesa provides; {DisplayCheck.Hint}");
            return NoWindow;
        }
    }

    // A level of the game opens as a new file in the player's folder; the content is never written.
    private static void OpenEditor(Options options, ContentLoader loader)
    {
        EditorSession.Checker = new ChildBoardChecker(loader.Root);
        if (options.EditLevel is int n)
        {
            string scene = LevelStart.SceneOf(n);
            string file = Path.Combine(loader.Root, "scenes", "Levels", scene + ".yaml");
            LevelDraft draft = File.Exists(file) ? LevelFileReader.Read(file, loader.DisplayPath("scenes/Levels/" + scene))
                : throw new ContentException(loader.DisplayPath("scenes/Levels/" + scene), 0, $"there is no level {n} to edit");
            EditorSession.OpenAtStart(loader, LevelFiles.NewFile(scene + " copy"), draft);
            return;
        }
        EditorSession.OpenAtStart(loader, options.EditFile is string f ? Path.GetFullPath(f) : null);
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

    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"tami: {problem}");
        return BadCommandLine;
    }

    // The first line says what happened; the report holds the trace and the log for a bug report.
    private static int Unexpected(object error)
    {
        Console.Error.WriteLine(error is Exception e
            ? $"tami: unexpected error, the program stops: {e.GetType().Name}: {e.Message}"
            : $"tami: unexpected error, the program stops: {error}");
        string? report = null;
        try
        {
            report = CrashReport.Write(Application.PersistentDataPath, error, Log, DateTime.UtcNow);
        }
        catch (InvalidOperationException)
        {
            // No data folder is known yet; the trace below is all there is.
        }
        Console.Error.WriteLine(report is not null
            ? $"tami: a report with the details is in {report}"
            : $"tami: no report could be written; the details:\n{error}");
        return Failed;
    }
}
