using System;
using System.IO;
using Desktop.Audio;
using Desktop.Hosting;
using Engine;
using Engine.Content;
using SceneManagement;

namespace Desktop;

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
        try
        {
            if (options.DataDir is not null)
            {
                Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
            }
            GameStartup.Start(options.ContentDir, options.Scene, logToFile: options.LogFile);
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"tami: {e.Message}");
            return 1;
        }

        if (options.Headless)
        {
            return HeadlessHost.Run(options);
        }
        using var window = new WindowHost(options);
        window.Run();
        return window.ExitCode;
    }
}
