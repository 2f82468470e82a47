using System;
using System.IO;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>
/// The real program with values that only the disk or the content can refute: each ends at once
/// with a message and status 2, before a window or the game starts.
/// </summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tami-launch-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(new[] { "--level", "2.7" }, "--level needs a whole level number, not '2.7'")]
    [InlineData(new[] { "--level", "999" }, "--level: there is no level 999; the levels are 1, 2,")]
    [InlineData(new[] { "--scene", "NoSuchScene" }, "--scene: there is no scene named 'NoSuchScene'")]
    [InlineData(new[] { "--scene", "Level3\n" }, "--scene: there is no scene named 'Level3\n'")]
    [InlineData(new[] { "--scene", "Level" }, "--scene: there is no scene named 'Level'")]
    [InlineData(new[] { "--content", "{dir}/missing" }, "--content: there is no folder '{dir}/missing'")]
    [InlineData(new[] { "--content", "{dir}" }, "--content: '{dir}' holds no project.yaml")]
    [InlineData(new[] { "--data-dir", "{dir}/file" }, "--data-dir: '{dir}/file' is a file, not a folder")]
    [InlineData(new[] { "--audio-capture", "{dir}/missing/out.wav" }, "--audio-capture: the folder '{dir}/missing' does not exist")]
    [InlineData(new[] { "--audio-capture", "{dir}" }, "--audio-capture: '{dir}' is a folder")]
    [InlineData(new[] { "--screenshot", "{dir}/missing/shot.png" }, "--screenshot: the folder '{dir}/missing' does not exist")]
    public void ABadValueEndsTheProgramWithStatus2AndAMessage(string[] args, string message)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        string[] full = [.. Array.ConvertAll(args, Place), "--seconds", "1"];
        if (Array.IndexOf(args, "--data-dir") < 0)
        {
            full = [.. full, "--data-dir", Path.Combine(_folder, "data")];
        }

        TamiProcess.Result run = TamiProcess.Run(full);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("tami: " + Place(message), run.Error, StringComparison.Ordinal);
    }

    // A character device that accepts the file but fails every write: the disk fills up mid-run.
    [NeedsFact("/dev/full", "there is no /dev/full to fail the writes on this system")]
    public void ACaptureThatFailsMidRunIsReportedAndTheRunStillEnds()
    {
        TamiProcess.Result run = TamiProcess.Run(["--headless", "--seconds", "2", "--audio-capture", "/dev/full", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("tami: the audio capture '/dev/full' is incomplete: No space left on device", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("actions:\n  - null\n", "Level1.yaml:1:1: action 1: it is empty")]
    [InlineData("actions:\n  - {beat: 0, swipe: Emitter A, direction: sideways}\n", "Level1.yaml:4:5: field 'actions': 'direction' must be left, right, up or down, not 'sideways'")]
    [InlineData("actions:\n  - {beat: 0, tap: Emitter A, drag: Emitter A}\n", "Level1.yaml:4:5: field 'actions': needs exactly one of 'tap', 'drag' or 'swipe'")]
    [InlineData("length: 1e39\n", "Level1.yaml:3:9: field 'length': expected a number, found '1e39'")]
    [InlineData("actions:\n  - {beat: 0, tap: [Emitter A\n", "Level1.yaml:5:")]
    public void ADamagedRecordedSolutionEndsTheRunWithTheFileAndWhatIsWrong(string tail, string message)
    {
        string content = ContentCopy.Make(Path.Combine(_folder, "content"));
        File.WriteAllText(Path.Combine(content, "solutions", "Level1.yaml"), "type: Solution\nlevel: 1\n" + tail);

        TamiProcess.Result run = TamiProcess.Run(["--headless", "--level", "1", "--solve", "--content", content, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("tami: content/solutions/Level1.yaml:", run.Error, StringComparison.Ordinal);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stop asked for from outside (a session ending, a script) leaves the way the game's own quit
    /// does: a clean status instead of the signal's, and the capture's file completed.
    /// </summary>
    [Fact]
    public void ATermSignalEndsTheRunAsAQuitDoesAndCompletesTheCapture()
    {
        string capture = Path.Combine(_folder, "stopped.wav");
        TamiProcess.Result run = TamiProcess.Run(
            ["--headless", "--seconds", "3000", "--audio-capture", capture, "--data-dir", Path.Combine(_folder, "data")],
            whileRunning: p =>
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!p.HasExited && (!File.Exists(capture) || new FileInfo(capture).Length < 4_000_000) && waited.Elapsed.TotalSeconds < 60)
                {
                    System.Threading.Thread.Sleep(20);
                }
                using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            });

        Assert.True(run.ExitCode == 0, $"status {run.ExitCode}: {run.Error}");
        Tami.Engine.Audio.AudioClip clip = Tami.Engine.Audio.WavFile.Read(capture);
        Assert.InRange(clip.Samples / (double)clip.Frequency, 10, 2000);
    }

    [Fact]
    public void ASceneThatFailsToLoadEndsAHeadlessRunWithItsFileAndAFailingStatus()
    {
        string content = ContentCopy.Make(Path.Combine(_folder, "content"));
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.yaml"), "objects:\n  - name: Camera\n    components:\n      - type: Camera\n        depth: deep\n");

        TamiProcess.Result run = TamiProcess.Run(["--headless", "--scene", "Broken", "--seconds", "30", "--content", content, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("tami: a scene could not be loaded: content/scenes/Broken.yaml:5:16: field 'depth'", run.Error, StringComparison.Ordinal);
    }

    private string Place(string text) => text.Replace("{dir}", _folder, StringComparison.Ordinal);
}
