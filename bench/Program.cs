using System;

namespace Bench;

/// <summary>Runs one named measurement: `dotnet run -c Release --project bench -- NAME [args]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.WriteLine("usage: Tami.Bench audio | sounds OUT_DIR [CONTENT_DIR]");
            return 2;
        }
        string[] rest = args[1..];
        switch (args[0])
        {
            case "audio":
                return Audio.AudioBench.Run(rest);
            case "sounds":
                return Audio.SoundPreview.Run(rest);
            default:
                Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
                return 2;
        }
    }
}
