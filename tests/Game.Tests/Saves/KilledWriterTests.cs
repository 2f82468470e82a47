using System;
using System.Diagnostics;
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

/// <summary>A real writer process is killed between writing the temporary file and renaming it.</summary>
public sealed class KilledWriterTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-killed-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AWriterKilledBeforeTheRenameLeavesTheOldSaveIntact()
    {
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        string save = Path.Combine(_data, Progression.SAVE_PATH);
        var files = DataAsset.Create<FileManagerObfuscator>();
        files.Write(save, "{\"levelUnlocked\":3,\"currentLevel\":3}");
        byte[] before = File.ReadAllBytes(save);
        string marker = Path.Combine(_data, "writer-is-waiting");

        using Process writer = StartWriter(marker, level: 4);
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
        Assert.True(File.Exists(save + FileManagerNative.TEMPORARY_SUFFIX), "the killed writer's temporary file is left beside the save");
        var progression = new Progression();
        progression.Deserialize(files.Read(save) ?? throw new InvalidOperationException("the old save cannot be read"));
        Assert.Equal((3, 3), (progression.LevelUnlocked, progression.CurrentLevel));
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private Process StartWriter(string marker, int level)
    {
        string folder = AppContext.BaseDirectory;
        string apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Tami.SaveWriter.exe" : "Tami.SaveWriter");
        var psi = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(folder, "Tami.SaveWriter.dll") } };
        psi.ArgumentList.Add(ContentLoader.FindRoot(folder));
        psi.ArgumentList.Add(_data);
        psi.ArgumentList.Add(marker);
        psi.ArgumentList.Add(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.UseShellExecute = false;
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        return Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
    }
}
