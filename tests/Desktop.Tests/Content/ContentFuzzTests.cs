using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Tami.Desktop.Rendering;
using Tami.Engine.Audio.Music;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tools;
using Xunit;
using Xunit.Abstractions;

namespace Tami.Desktop.Tests.Content;

/// <summary>
/// The shipped content, damaged one file at a time (flipped bits, cut or doubled lines, YAML and
/// SVG tokens dropped anywhere, extreme numbers) and read by the reader the game uses for that file.
/// A damaged file may load or fail with the content error; any other exception, or a read slower
/// than two seconds, is a fault.
/// </summary>
[Collection(InProcessRuntime.Collection)]
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>How many damaged files a run reads; a few hundred by default, tens of thousands for a long run.</summary>
    private const string MutationsVariable = "TAMI_CONTENT_MUTATIONS";

    /// <summary>The seed of the damage, to repeat a run.</summary>
    private const string SeedVariable = "TAMI_CONTENT_FUZZ_SEED";

    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(2);

    private static readonly string[] YamlTokens =
    [
        ":", ": ", "- ", "-", "[", "]", "{", "}", ",", "&a ", "*a", "<<: *a", "!!binary ", "!x ", "~", "null", "? ", "|", ">", "'", "\"", "#",
        "\n", "\n  ", "\t", "NaN", ".inf", "-1", "0", "1e39", "-1e30", "2147483648", "1073741824", "9999999999999999999", "../", "/etc/passwd",
        "{asset: x}", "{template: ../x}", "{ref: nothing}", "{score: ../music/Title#A}", "\u00e9", "\u0000",
    ];

    private static readonly string[] SvgTokens =
    [
        "<g>", "</g>", "<", ">", "/>", "\"", "=", "<!DOCTYPE svg [<!ENTITY x \"y\">]>", "&x;", "&amp;", "<![CDATA[", "]]>",
        "<image href=\"http://192.0.2.1/a.png\"/>", "<image href=\"file:///etc/hostname\"/>", "<use href=\"#nothing\"/>", "url(#nothing)",
        "NaN", "1e39", "-1e30", "0", "-1", " transform=\"scale(1e30)\"", " stroke-width=\"1e38\"", " viewBox=\"0 0 0 0\"", "\u0000",
    ];

    private readonly ITestOutputHelper _output;
    private readonly string _root = Directory.CreateTempSubdirectory("tami-content-fuzz-").FullName;
    private readonly List<string> _errors = new();
    private readonly ILogHandler _log;

    public ContentFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        ContentCopy.Make(_root);
        _log = EngineLog.Handler;
        EngineLog.Handler = new Errors(_errors);
        // Layers and sorting layers that scenes and templates name come from the project.
        Runtime.Settings = EngineBoot.CreateLoader(_root, [typeof(GameStartup).Assembly]).LoadProjectSettings(out _);
        Runtime.Reset();
    }

    public void Dispose()
    {
        Runtime.Settings = new ProjectSettings();
        Runtime.Reset();
        SpriteLibrary.Clear();
        EngineLog.Handler = _log;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void DamagedContentLoadsOrFailsWithTheContentErrorAndNeverHangs()
    {
        int mutations = Setting(MutationsVariable, 300);
        int seed = Setting(SeedVariable, 1);
        Dictionary<string, List<string>> kinds = Kinds();
        var random = new Random(seed);
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var faults = new List<string>();
        var slowest = (Time: TimeSpan.Zero, What: string.Empty);
        var clock = Stopwatch.StartNew();
        string[] kindNames = kinds.Keys.Order(StringComparer.Ordinal).ToArray();
        // Scenes name score sections, and a score's first rendering takes seconds of honest work: it
        // is done once, undamaged, so that the clock below times the readers alone.
        foreach (string scene in kinds["scenes"])
        {
            string read = Read("scenes", scene);
            Assert.True(read == "loaded", read);
            Runtime.Reset();
        }
        for (int i = 0; i < mutations && faults.Count < 10; i++)
        {
            string kind = kindNames[random.Next(kindNames.Length)];
            string file = kinds[kind][random.Next(kinds[kind].Count)];
            string full = Path.Combine(_root, file);
            byte[] original = File.ReadAllBytes(full);
            (byte[] damaged, string how) = Mutate(original, kind == "art" ? SvgTokens : YamlTokens, random);
            File.WriteAllBytes(full, damaged);
            var watch = Stopwatch.StartNew();
            string outcome;
            try
            {
                outcome = Read(kind, file);
            }
#pragma warning disable CA1031 // any exception at all is what the fuzzer looks for
            catch (Exception e)
#pragma warning restore CA1031
            {
                outcome = $"fault: {e.GetType().Name}: {e.Message}";
            }
            finally
            {
                File.WriteAllBytes(full, original);
                Runtime.Reset();
            }
            TimeSpan took = watch.Elapsed;
            if (took > slowest.Time)
            {
                slowest = (took, $"{file} ({how})");
            }
            if (took > Hang)
            {
                outcome = $"fault: took {took.TotalSeconds:F1} s";
            }
            if (outcome.StartsWith("fault", StringComparison.Ordinal))
            {
                faults.Add($"mutation {i}, {file} ({how}): {outcome}");
            }
            string key = kind + ": " + outcome[..(outcome.IndexOf(':', StringComparison.Ordinal) is int colon and >= 0 ? colon : outcome.Length)];
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
        }

        _output.WriteLine($"{mutations} mutations, seed {seed}, {clock.Elapsed.TotalSeconds:F1} s; slowest read {slowest.Time.TotalMilliseconds:F0} ms: {slowest.What}");
        foreach (KeyValuePair<string, int> outcome in outcomes)
        {
            _output.WriteLine($"  {outcome.Key}: {outcome.Value}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Reads one file as the game does; says whether it loaded or how it was refused.</summary>
    private string Read(string kind, string file)
    {
        string full = Path.Combine(_root, file);
        string path = file[..file.LastIndexOf('.')];
        try
        {
            // A new loader reads the art manifest and keeps nothing from an earlier file.
            ContentLoader loader = EngineBoot.CreateLoader(_root, [typeof(GameStartup).Assembly]);
            switch (kind)
            {
                case "art":
                    RasterImage? image = new SkiaSvgRasterizer().Rasterize(full, 48, 48, out string? problem);
                    return image is not null ? "drawn" : problem is not null ? "refused" : "fault: refused without a reason";
                case "art manifest":
                    SpriteLibrary.Clear();
                    SpriteLibrary.LoadManifest(full);
                    break;
                case "project":
                    loader.LoadProjectSettings(out _);
                    break;
                case "recipes":
                    SoundRecipeReader.ReadFile(full);
                    break;
                case "scores":
                    new ScoreLibrary(48000, null, Path.Combine(_root, "music", "instruments"), Path.Combine(_root, "sounds")).Load(full);
                    break;
                case "scenes":
                    string name = Path.GetFileName(path);
                    ((ISceneSource)loader).Build(name, SceneManager.CreateScene(name));
                    break;
                case "templates":
                    loader.LoadTemplate(path);
                    break;
                case "solutions":
                    loader.LoadAsset<Solution>(path).Check();
                    break;
                default:
                    loader.LoadAsset<DataAsset>(path);
                    break;
            }
            return "loaded";
        }
        catch (ContentException e)
        {
            // The message begins with the file (the one damaged, or one it names) and its line.
            return e.Message.Contains(".yaml", StringComparison.Ordinal) || e.Message.Contains("solution", StringComparison.Ordinal)
                ? "content error: " + e.Message
                : $"fault: a content error naming no file: {e.Message}";
        }
    }

    private Dictionary<string, List<string>> Kinds()
    {
        var kinds = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string full in Directory.EnumerateFiles(_root, "*.*", SearchOption.AllDirectories))
        {
            string file = Path.GetRelativePath(_root, full).Replace('\\', '/');
            string? kind = file switch
            {
                _ when file.EndsWith(".svg", StringComparison.Ordinal) => "art",
                _ when !file.EndsWith(".yaml", StringComparison.Ordinal) => null,
                "project.yaml" => "project",
                "art/art.yaml" => "art manifest",
                _ when file.StartsWith("sounds/", StringComparison.Ordinal) || file.StartsWith("music/instruments/", StringComparison.Ordinal) => "recipes",
                _ when file.StartsWith("music/", StringComparison.Ordinal) => "scores",
                _ when file.StartsWith("scenes/", StringComparison.Ordinal) => "scenes",
                _ when file.StartsWith("templates/", StringComparison.Ordinal) => "templates",
                _ when file.StartsWith("solutions/", StringComparison.Ordinal) => "solutions",
                _ => "assets",
            };
            if (kind is not null)
            {
                if (!kinds.TryGetValue(kind, out List<string>? list))
                {
                    kinds[kind] = list = new List<string>();
                }
                list.Add(file);
            }
        }
        foreach (List<string> list in kinds.Values)
        {
            list.Sort(StringComparer.Ordinal);
        }
        return kinds;
    }

    private static (byte[] Bytes, string How) Mutate(byte[] original, string[] tokens, Random random)
    {
        var bytes = new List<byte>(original);
        var how = new List<string>();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    int bit = random.Next(8);
                    bytes[at] ^= (byte)(1 << bit);
                    how.Add($"bit {bit} of byte {at} flipped");
                    break;
                case 1:
                    int cut = Math.Min(random.Next(1, 64), bytes.Count - at);
                    bytes.RemoveRange(at, cut);
                    how.Add($"{cut} bytes cut at {at}");
                    break;
                case 2:
                    string token = tokens[random.Next(tokens.Length)];
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(token));
                    how.Add($"'{token.Replace("\n", "\\n", StringComparison.Ordinal)}' put in at {at}");
                    break;
                case 3:
                    (int start, int end) = LineAround(bytes, at);
                    bytes.InsertRange(start, bytes.GetRange(start, end - start));
                    how.Add($"the line at {start} doubled");
                    break;
                case 4:
                    (int from, int to) = LineAround(bytes, at);
                    bytes.RemoveRange(from, to - from);
                    how.Add($"the line at {from} removed");
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    how.Add($"cut to {at} bytes");
                    break;
            }
        }
        return (bytes.ToArray(), string.Join(", ", how));
    }

    private static (int Start, int End) LineAround(List<byte> bytes, int at)
    {
        int start = at;
        while (start > 0 && bytes[start - 1] != '\n')
        {
            start--;
        }
        int end = at;
        while (end < bytes.Count && bytes[end] != '\n')
        {
            end++;
        }
        return (start, Math.Min(end + 1, bytes.Count));
    }

    private static int Setting(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    /// <summary>Keeps the log quiet; readers report through exceptions, not the log.</summary>
    private sealed class Errors : ILogHandler
    {
        private readonly List<string> _lines;

        public Errors(List<string> lines)
        {
            _lines = lines;
        }

        public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
        {
            if (logType is LogType.Error or LogType.Exception)
            {
                _lines.Add(format);
            }
        }

        public void LogException(Exception exception, EngineObject? context) => _lines.Add(exception.Message);
    }
}
