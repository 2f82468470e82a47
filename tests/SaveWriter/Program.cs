using System;
using System.IO;
using System.Threading;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Files;

namespace Tami.SaveWriter;

/// <summary>
/// Usage: Tami.SaveWriter CONTENT DATA MARKER LEVEL, or Tami.SaveWriter CONTENT DATA --loop FIRST.
/// Starts the game's file service from its content, as the meta scene's locator does. The first
/// form records LEVEL as the current level and, just before the finished temporary file would
/// replace the save, writes MARKER and waits to be killed. The second records FIRST, FIRST + 1 and
/// so on until it is killed, printing "saved N" once each save has returned.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 4)
        {
            Console.Error.WriteLine("usage: Tami.SaveWriter CONTENT DATA MARKER LEVEL | CONTENT DATA --loop FIRST");
            return 2;
        }
        Application.PersistentDataPath = args[1];
        ContentLoader loader = GameStartup.Boot(args[0]);
        var services = new GameObject("Services");
        services.SetActive(false);
        Locator locator = services.AddComponent<Locator>();
        locator.file.Assign(loader.LoadAsset<ScriptableService>("services/FileManager"));
        services.SetActive(true);
        if (Locator.File is null)
        {
            Console.Error.WriteLine("the file service did not start");
            return 1;
        }
        int level = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        var progression = new Progression();
        progression.Load();
        if (args[2] == "--loop")
        {
            while (true)
            {
                progression.CurrentLevel = level;
                if (progression.Unsaved)
                {
                    Console.Error.WriteLine($"level {level} could not be saved");
                    return 1;
                }
                Console.Out.WriteLine($"saved {level}");
                Console.Out.Flush();
                level++;
            }
        }
        FileManagerNative.BeforeReplace = _ =>
        {
            File.WriteAllText(args[2], "between the write and the rename");
            Thread.Sleep(Timeout.Infinite);
        };
        progression.CurrentLevel = level;
        Console.Error.WriteLine("the write finished, which it should not have");
        return 1;
    }
}
