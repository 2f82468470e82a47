using System;
using System.Collections.Generic;
using System.Globalization;

namespace Tami.Desktop.Hosting;

/// <summary>The command line of `tami`.</summary>
public sealed class Options
{
    public const string Usage = """
        Usage: tami [options]
          --level N             open level N directly
          --scene NAME          open the scene NAME (a file under content/scenes) directly
          --level-file FILE     play a level scene saved by the editor (with --solve: its recording beside it)
          --edit [N|FILE]       open the level editor on a new board, on level N, or on a level file
          --check-file FILE     check a level file headless (with --write-solution FILE: its shortest solution)
          --solve               play the level's (or level file's) recorded solution, exit 0 when it completes
                                (in a window with --seconds, the solved level plays on until then)
          --playthrough         play the whole game from the title to the credits by the recorded
                                solutions, exit 0 when the credits roll with the progression saved
          --check N|all         search level N (or every level) for solutions headless and report;
                                exit 1 if one is unsolvable or solved by a single move from level 3 on
          --write-solution FILE with --check N: write the shortest solution found as a recording
          --hint                with --level N: print the next move of a shortest solution from
                                the level's start, and the moves after it
          --hint-from POSITION  with --hint: search from this position (as the game reads it)
                                instead of the start, and print one move a line for the game
          --fullscreen          start in fullscreen (F11 toggles), whatever the settings say
          --windowed            start in a window (default unless the settings say fullscreen)
          --window WxH          the window's inner size in pixels (default 1280x720)
          --mute                no sound
          --language xx_YY      show the texts in one of the game's languages for this run
                                (en_US, fr_FR, ja_JA, ...; not saved)
          --palette NAME        draw the pieces in the Standard or ColourBlind palette instead of
                                the one the settings choose
          --data-dir DIR        keep saved files in DIR instead of the user's data folder
          --content DIR         read the game's content from DIR
          --headless            no window and no sound card; use with --seconds
          --seconds S           stop after S seconds of game time
          --screenshot FILE     write a PNG of the frame at --at seconds and exit
          --at S                time of the screenshot, seconds since start (default 1)
          --press KEY@S         press KEY (Escape, M, Tab, Return, ...) for one frame at S seconds;
                                may be repeated
          --audio-capture FILE  also write everything the mixer produced into a WAV file
          --record-frames FILE  write every frame as raw RGBA into FILE (a pipe to an encoder),
                                stepping game time at --frame-rate; needs --seconds
          --frame-rate N        frames per second of game time for --record-frames (default 30)
          --log-file            write the log to Player.log in the data folder
          --version             print the version and exit
          --help                show this text

        Exit status: 0 done, 1 bad content or a failed run, 2 a bad command line,
        3 the recorded solution did not solve the level, 4 no display or no OpenGL to open a window.
        """;

    /// <summary>No level number beyond this is meaningful; which levels exist is known only from the content.</summary>
    public const int MaxLevel = 9999;

    public int? Level { get; private set; }

    public string? Scene { get; private set; }

    public bool Solve { get; private set; }

    public bool Playthrough { get; private set; }

    /// <summary>A level scene outside the content (the editor's) to play.</summary>
    public string? LevelFile { get; private set; }

    /// <summary>Whether the editor opens first.</summary>
    public bool Edit { get; private set; }

    /// <summary>What the editor opens: a level number, or a file (which need not exist yet); neither for a new board.</summary>
    public int? EditLevel { get; private set; }

    public string? EditFile { get; private set; }

    public string? CheckFile { get; private set; }

    /// <summary>The levels to check: one number, or 0 for every level.</summary>
    public int? Check { get; private set; }

    public string? WriteSolution { get; private set; }

    public bool Hint { get; private set; }

    /// <summary>The position a hint is searched from, as the board reads it; null for the level's start.</summary>
    public string? HintFrom { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>--fullscreen or --windowed was given: it holds for this run over the saved setting.</summary>
    public bool DisplayModeGiven { get; private set; }

    /// <summary>The window's inner size in pixels.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

    public bool Mute { get; private set; }

    /// <summary>The language of this run's texts, over the saved choice and the desktop's.</summary>
    public Tami.Game.Services.Language? Language { get; private set; }

    /// <summary>True for the colour-blind palette, false for the standard one, null for the saved choice.</summary>
    public bool? ColourBlind { get; private set; }

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public bool Headless { get; private set; }

    public double? Seconds { get; private set; }

    public string? Screenshot { get; private set; }

    public double ScreenshotAt { get; private set; } = 1.0;

    public string? AudioCapture { get; private set; }

    public string? RecordFrames { get; private set; }

    public double FrameRate { get; private set; } = 30;

    /// <summary>Game time advances by whole steps instead of the clock (screenshots, recordings).</summary>
    public bool SteppedTime => Screenshot is not null || RecordFrames is not null;

    public bool LogFile { get; private set; }

    /// <summary>Scripted key presses in time order (for screenshots of menus).</summary>
    public IReadOnlyList<(Tami.Engine.Input.KeyCode Key, double At)> Presses => _presses;

    private readonly List<(Tami.Engine.Input.KeyCode Key, double At)> _presses = new();

    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user on a mistake.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        bool atGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--level":
                    o.Level = LevelNumber(args, ref i, a);
                    break;
                case "--scene":
                    o.Scene = Text(args, ref i, a);
                    break;
                case "--solve":
                    o.Solve = true;
                    break;
                case "--playthrough":
                    o.Playthrough = true;
                    break;
                case "--level-file":
                    o.LevelFile = Text(args, ref i, a);
                    break;
                case "--edit":
                    o.Edit = true;
                    // The value is optional: a number is a level, any other word a file.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string what = args[++i];
                        if (int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out int editLevel))
                        {
                            o.EditLevel = editLevel is >= 1 and <= MaxLevel ? editLevel : throw new FormatException($"--edit {what} is out of range: levels are numbered from 1 to at most {MaxLevel}");
                        }
                        else
                        {
                            o.EditFile = what;
                        }
                    }
                    break;
                case "--check-file":
                    o.CheckFile = Text(args, ref i, a);
                    break;
                case "--check":
                    string which = Text(args, ref i, a);
                    o.Check = which == "all" ? 0
                        : int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n
                        : throw new FormatException($"--check needs a level number of 1 or more or 'all', not '{which}'");
                    break;
                case "--hint":
                    o.Hint = true;
                    break;
                case "--hint-from":
                    o.HintFrom = Text(args, ref i, a);
                    break;
                case "--write-solution":
                    o.WriteSolution = Text(args, ref i, a);
                    break;
                case "--language":
                    o.Language = LanguageName(Text(args, ref i, a));
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    o.DisplayModeGiven = true;
                    break;
                case "--windowed":
                    o.Fullscreen = false;
                    o.DisplayModeGiven = true;
                    break;
                case "--window":
                    o.WindowSize = Size(Text(args, ref i, a), a);
                    break;
                case "--palette":
                    string palette = Text(args, ref i, a);
                    o.ColourBlind = palette switch
                    {
                        "Standard" => false,
                        "ColourBlind" => true,
                        _ => throw new FormatException($"--palette needs Standard or ColourBlind, not '{palette}'"),
                    };
                    break;
                case "--mute":
                    o.Mute = true;
                    break;
                case "--data-dir":
                    o.DataDir = Text(args, ref i, a);
                    break;
                case "--content":
                    o.ContentDir = Text(args, ref i, a);
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seconds":
                    o.Seconds = Positive(Number(args, ref i, a), a);
                    break;
                case "--screenshot":
                    o.Screenshot = Text(args, ref i, a);
                    break;
                case "--at":
                    o.ScreenshotAt = Positive(Number(args, ref i, a), a);
                    atGiven = true;
                    break;
                case "--audio-capture":
                    o.AudioCapture = Text(args, ref i, a);
                    break;
                case "--press":
                    o.AddPress(Text(args, ref i, a));
                    break;
                case "--record-frames":
                    o.RecordFrames = Text(args, ref i, a);
                    break;
                case "--frame-rate":
                    o.FrameRate = Positive(Number(args, ref i, a), a);
                    break;
                case "--log-file":
                    o.LogFile = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    throw new FormatException($"Unknown option '{a}'");
            }
        }
        if (o.Solve && o.Level is null && o.LevelFile is null)
        {
            throw new FormatException("--solve needs --level N or --level-file FILE");
        }
        if (o.Hint && (o.Level is null || o.Solve || o.Check is not null))
        {
            throw new FormatException("--hint needs --level N, and no --solve or --check");
        }
        if (o.HintFrom is not null && !o.Hint)
        {
            throw new FormatException("--hint-from needs --hint");
        }
        if (o.WriteSolution is not null && o.Check is null or 0 && o.CheckFile is null)
        {
            throw new FormatException("--write-solution needs --check N for one level, or --check-file FILE");
        }
        if (o.Playthrough && (o.Level is not null || o.Scene is not null || o.LevelFile is not null || o.Edit))
        {
            throw new FormatException("--playthrough starts at the title; give no --level, --scene, --level-file or --edit");
        }
        if ((o.Scene is not null ? 1 : 0) + (o.Level is not null ? 1 : 0) + (o.LevelFile is not null ? 1 : 0) + (o.Edit ? 1 : 0) > 1)
        {
            throw new FormatException("--scene, --level, --level-file and --edit all choose the first scene; give one of them");
        }
        if (o.Headless && o.Screenshot is not null)
        {
            throw new FormatException("--screenshot needs a window (run it under xvfb-run instead of --headless)");
        }
        if (o.RecordFrames is not null && (o.Headless || o.Seconds is null || o.Screenshot is not null))
        {
            throw new FormatException("--record-frames needs a window and --seconds S, and no --screenshot");
        }
        if (o.Screenshot is null && atGiven)
        {
            throw new FormatException("--at sets the time of a --screenshot; give --screenshot FILE too");
        }
        if (o.Screenshot is not null && o.Seconds < o.ScreenshotAt)
        {
            throw new FormatException($"--seconds {Show(o.Seconds.Value)} ends the run before the screenshot at --at {Show(o.ScreenshotAt)}");
        }
        return o;
    }

    private void AddPress(string text)
    {
        int at = text.LastIndexOf('@');
        if (at <= 0 || !Enum.TryParse(text.AsSpan(0, at), ignoreCase: true, out Tami.Engine.Input.KeyCode key) || key == Tami.Engine.Input.KeyCode.None || !Enum.IsDefined(key) || char.IsDigit(text[0]) ||
            !double.TryParse(text.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            throw new FormatException($"--press needs KEY@SECONDS such as Escape@2.5, not '{text}'");
        }
        int i = _presses.Count;
        while (i > 0 && _presses[i - 1].At > time)
        {
            i--;
        }
        _presses.Insert(i, (key, time));
    }

    private static Tami.Game.Services.Language LanguageName(string text)
    {
        // Names only: a number would parse as any value of the enumeration.
        if (!char.IsDigit(text[0]) && Enum.TryParse(text, ignoreCase: false, out Tami.Game.Services.Language language) && Enum.IsDefined(language))
        {
            return language;
        }
        throw new FormatException($"--language needs one of {string.Join(", ", Enum.GetNames<Tami.Game.Services.Language>())}, not '{text}'");
    }

    // A value that looks like the next option means the value itself was left out.
    private static string Text(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{option} needs a value");
        }
        string text = args[++i];
        return text.Length > 0 ? text : throw new FormatException($"{option} needs a value, not an empty text");
    }

    // Parsed as a number first, so that "2.7" and "1e10" are told apart from words and rejected for what they are.
    private static int LevelNumber(IReadOnlyList<string> args, ref int i, string option)
    {
        string text = args.Count > i + 1 ? args[i + 1] : string.Empty;
        double v = Number(args, ref i, option);
        if (v != Math.Floor(v))
        {
            throw new FormatException($"{option} needs a whole level number, not '{text}'");
        }
        if (v < 1 || v > MaxLevel)
        {
            throw new FormatException($"{option} {text} is out of range: levels are numbered from 1 to at most {MaxLevel}");
        }
        return (int)v;
    }

    private static (int Width, int Height) Size(string text, string option)
    {
        string[] parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 160 and <= 16384 && h is >= 160 and <= 16384
            ? (w, h)
            : throw new FormatException($"{option} needs a size such as 1280x720 (160 to 16384 pixels each way), not '{text}'");
    }

    private static double Number(IReadOnlyList<string> args, ref int i, string option)
    {
        string text = Text(args, ref i, option);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"{option} needs a number, not '{text}'");
    }

    private static double Positive(double v, string option) => v > 0 ? v : throw new FormatException($"{option} needs a number above 0");

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}
