using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services.Files;
using Xunit;

namespace Tami.Game.Tests.Saves;

/// <summary>Real writer processes killed during their saves.</summary>
public sealed class KilledWriterTests : RuntimeTest
{
    /// <summary>How many random kills the harness makes; a few by default, hundreds for a long run.</summary>
    public const string KILLS_VARIABLE = "TAMI_SAVE_KILLS";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-killed-" + Guid.NewGuid().ToString("N"));
    private readonly FileManagerObfuscator _files = DataAsset.Create<FileManagerObfuscator>();

    [Fact]
    public void AWriterKilledBeforeTheRenameLeavesTheOldSaveIntact()
    {
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        string save = Path.Combine(_data, Progression.SAVE_PATH);
        _files.Write(save, "{\"levelUnlocked\":3,\"currentLevel\":3}");
        byte[] before = File.ReadAllBytes(save);
        string marker = Path.Combine(_data, "writer-is-waiting");

        using Process writer = StartWriter(marker, "4");
        try
        {
            var waited = Stopwatch.StartNew();
            while (!File.Exists(marker) && !writer.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }
            if (!File.Exists(marker))
            {
                // Only a writer that ended by itself can be asked what it said.
                string said = writer.HasExited ? writer.StandardError.ReadToEnd() : "(still running)";
                Assert.Fail("the writer never reached the rename: " + said);
            }
        }
        finally
        {
            if (!writer.HasExited)
            {
                writer.Kill(entireProcessTree: true);
            }
            writer.WaitForExit();
        }

        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.NotEmpty(Directory.GetFiles(_data, "*" + FileManagerNative.TEMPORARY_SUFFIX));
        Assert.Equal((3, 3), Read(save));
    }

    [Fact]
    public void WritersKilledAtRandomMomentsNeverDamageOrLoseASave()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable(KILLS_VARIABLE), CultureInfo.InvariantCulture, out int n) ? n : 8;
        Directory.CreateDirectory(_data);
        string save = Path.Combine(_data, Progression.SAVE_PATH);
        var random = new Random(kills);
        int acknowledged = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            if (acknowledged > Progression.MAX_LEVEL - 2000)
            {
                Directory.Delete(_data, recursive: true);
                Directory.CreateDirectory(_data);
                acknowledged = 0;
            }
            int last = KillWhileSaving(acknowledged + 1, random.Next(1, 40));

            // Damaged: the file itself fails its check. Lost: it holds less than a save that returned.
            (int unlocked, int current) = Read(save);
            Assert.True(current >= Math.Max(last, 1), $"kill {kill}: the save holds level {current}, but level {last} had been saved");
            Assert.Equal(unlocked, current);
            string backup = save + FileManager.BACKUP_SUFFIX;
            if (File.Exists(backup))
            {
                Assert.InRange(Read(backup).Item2, 1, current);
            }
            acknowledged = current;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>Starts a writer that saves level after level from <paramref name="first"/>, kills it after its first save and a pause; the last level it reported saved.</summary>
    private int KillWhileSaving(int first, int pauseMilliseconds)
    {
        int last = 0;
        using var firstSave = new ManualResetEventSlim();
        using Process writer = StartWriter("--loop", first.ToString(CultureInfo.InvariantCulture));
        writer.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref last, int.Parse(text.AsSpan(6), CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        };
        writer.BeginOutputReadLine();
        try
        {
            if (!firstSave.Wait(TimeSpan.FromSeconds(60)))
            {
                string said = writer.HasExited ? writer.StandardError.ReadToEnd() : "(still running)";
                Assert.Fail("the writer never saved: " + said);
            }
            Thread.Sleep(pauseMilliseconds);
        }
        finally
        {
            if (!writer.HasExited)
            {
                writer.Kill(entireProcessTree: true);
            }
            // Also waits for the last lines the writer printed.
            writer.WaitForExit();
        }
        return Volatile.Read(ref last);
    }

    private (int, int) Read(string path)
    {
        var progression = new Progression();
        progression.Deserialize(_files.Read(path) ?? throw new InvalidOperationException($"'{path}' cannot be read"));
        return (progression.LevelUnlocked, progression.CurrentLevel);
    }

    private Process StartWriter(string mode, string level)
    {
        string folder = AppContext.BaseDirectory;
        string apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Tami.SaveWriter.exe" : "Tami.SaveWriter");
        var psi = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(folder, "Tami.SaveWriter.dll") } };
        psi.ArgumentList.Add(ContentLoader.FindRoot(folder));
        psi.ArgumentList.Add(_data);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(level);
        psi.UseShellExecute = false;
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        return Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
    }
}
