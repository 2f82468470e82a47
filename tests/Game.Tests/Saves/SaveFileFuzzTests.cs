using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Tests.Services;
using Xunit;
using Xunit.Abstractions;

namespace Tami.Game.Tests.Saves;

/// <summary>
/// Saves written by the game, then damaged (bit flips, truncations, random bytes) and read back
/// through the real readers. Every damaged file must load its own values, give way to its backup
/// with a warning, or load nothing; any exception or any other value is a fault.
/// </summary>
public sealed class SaveFileFuzzTests : RuntimeTest, IDisposable
{
    /// <summary>How many damaged files each record gets in each format; a thousand by default, far more for a long run.</summary>
    public const string MUTATIONS_VARIABLE = "TAMI_SAVE_MUTATIONS";

    /// <summary>The seed of the damage, to repeat a run.</summary>
    public const string SEED_VARIABLE = "TAMI_SAVE_FUZZ_SEED";

    private readonly DataFolder _data = new();
    private readonly ITestOutputHelper _output;

    public SaveFileFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>Each record in the shipped format and in plain text, where a flip changes the digits themselves.</summary>
    public static TheoryData<string, bool> Records => new()
    {
        { Progression.SAVE_PATH, true },
        { Progression.SAVE_PATH, false },
        { "Settings.dat", true },
        { "Settings.dat", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void DamagedSavesAreRejectedOrRestoredNeverReadAsOtherValues(string record, bool obfuscated)
    {
        ServiceRig.Register(
            file: obfuscated ? ServiceRig.Asset<FileManagerObfuscator>() : ServiceRig.Asset<FileManagerNativeText>(),
            cloud: ServiceRig.Asset<CloudStoreNull>());
        int mutations = Setting(MUTATIONS_VARIABLE, 1000);
        int seed = Setting(SEED_VARIABLE, 1);
        (string main, string backup) = WriteTwoGenerations(record);
        string mainPath = _data.PathOf(record);
        string backupPath = mainPath + FileManager.BACKUP_SUFFIX;
        byte[] mainBytes = File.ReadAllBytes(mainPath);
        byte[] backupBytes = File.ReadAllBytes(backupPath);

        var random = new Random(seed);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var faults = new List<string>();
        double slowest = 0;
        for (int i = 0; i < mutations && faults.Count < 10; i++)
        {
            // One in eight damages both generations, which must then load nothing.
            bool both = random.Next(8) == 0;
            (byte[] damaged, string how) = Mutate(mainBytes, random);
            File.WriteAllBytes(mainPath, damaged);
            if (both)
            {
                (byte[] damagedBackup, string howBackup) = Mutate(backupBytes, random);
                File.WriteAllBytes(backupPath, damagedBackup);
                how += " and in the backup " + howBackup;
            }
            Log.Lines.Clear();
            var watch = Stopwatch.StartNew();
            string outcome;
            try
            {
                outcome = Classify(record, main, backup);
            }
#pragma warning disable CA1031 // any exception at all is what the fuzzer looks for
            catch (Exception e)
#pragma warning restore CA1031
            {
                outcome = $"fault: {e.GetType().Name}: {e.Message}";
            }
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            if (outcome.StartsWith("fault", StringComparison.Ordinal))
            {
                faults.Add($"mutation {i} ({how}): {outcome}");
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            if (both)
            {
                File.WriteAllBytes(backupPath, backupBytes);
            }
        }

        _output.WriteLine($"{record} ({(obfuscated ? "shipped format" : "plain text")}): {mutations} mutations, seed {seed}, slowest read {slowest:F1} ms");
        foreach (KeyValuePair<string, int> outcome in outcomes)
        {
            _output.WriteLine($"  {outcome.Key}: {outcome.Value}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private static int Setting(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    /// <summary>Saves two generations as the game does; the serialized values of the newer and the older.</summary>
    private static (string Main, string Backup) WriteTwoGenerations(string record)
    {
        if (record == Progression.SAVE_PATH)
        {
            var progression = new Progression();
            progression.CurrentLevel = 7;
            progression.CurrentLevel = 3;
            return (Values(7, 3), Values(7, 7));
        }
        var settings = new Settings();
        settings.Muted = true;
        return ("True", "False");
    }

    private static string Values(int unlocked, int current) => $"{unlocked},{current}";

    private string Classify(string record, string main, string backup)
    {
        bool loaded;
        string values;
        if (record == Progression.SAVE_PATH)
        {
            var progression = new Progression();
            loaded = progression.Load();
            values = Values(progression.LevelUnlocked, progression.CurrentLevel);
        }
        else
        {
            // Made, a single-file record loads itself.
            var settings = new Settings();
            loaded = !Log.Lines.Exists(l => l.Text.StartsWith("Load Game: 'Settings.dat' holds no saved record", StringComparison.Ordinal));
            values = settings.Muted.ToString(CultureInfo.InvariantCulture);
        }
        bool restored = Log.Lines.Exists(l => l.Type == LogType.Warning && l.Text.Contains("its previous copy", StringComparison.Ordinal));
        if (Log.Lines.Exists(l => l.Type is LogType.Error or LogType.Exception))
        {
            return "fault: an error was logged: " + Log.Lines.Find(l => l.Type is LogType.Error or LogType.Exception).Text;
        }
        if (!loaded)
        {
            return values == (record == Progression.SAVE_PATH ? Values(0, 0) : "False") ? "rejected, nothing loaded" : $"fault: nothing loaded, yet the record holds {values}";
        }
        if (restored)
        {
            return values == backup ? "rejected, the backup loaded" : $"fault: restored {values}, the backup holds {backup}";
        }
        return values == main ? "read unchanged" : $"fault: read {values} silently, the file held {main}";
    }

    private static (byte[] Bytes, string How) Mutate(byte[] original, Random random)
    {
        byte[] bytes = (byte[])original.Clone();
        switch (random.Next(3))
        {
            case 0:
                {
                    int bit = random.Next(bytes.Length * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                    return (bytes, $"bit {bit} flipped");
                }
            case 1:
                {
                    int length = random.Next(bytes.Length);
                    return (bytes[..length], $"cut to {length} bytes");
                }
            default:
                {
                    int count = random.Next(1, 9);
                    var at = new List<int>();
                    for (int k = 0; k < count; k++)
                    {
                        int p = random.Next(bytes.Length);
                        bytes[p] = (byte)random.Next(256);
                        at.Add(p);
                    }
                    return (bytes, $"random bytes at {string.Join(' ', at)}");
                }
        }
    }
}
