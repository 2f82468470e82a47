using System;
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>Where no window can open, the program says why and ends with status 4 instead of running unseen.</summary>
[Collection(VirtualDisplay.Collection)]
public sealed class WindowlessStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tami-nowindow-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WithoutADisplayItRefusesToStart()
    {
        TamiProcess.Result run = TamiProcess.Run(
            ["--seconds", "30", "--data-dir", Path.Combine(_folder, "data")],
            timeoutSeconds: 30,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });

        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("no display to open a window on", run.Error, StringComparison.Ordinal);
    }

    [NeedsFact("xvfb-run", "xvfb-run is not installed (Debian packages xvfb and xauth)")]
    public void WithoutOpenGlItSaysSoInsteadOfATrace()
    {
        TamiProcess.Result run = TamiProcess.Run(
            ["--seconds", "30", "--data-dir", Path.Combine(_folder, "data")],
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24 -extension GLX"],
            timeoutSeconds: 60);

        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.Error}");
        Assert.Contains("no OpenGL to draw the window with", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionIsPrintedWithoutStartingTheGame()
    {
        TamiProcess.Result run = TamiProcess.Run(["--version"], environment: new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^tami \d+\.\d+\.\d+\s*\z", run.Output);
    }
}
