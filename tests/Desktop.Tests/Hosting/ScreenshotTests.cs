using System;
using System.Collections.Generic;
using System.IO;
using SkiaSharp;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>The real program in a real window on a virtual display: GL, the art atlas and text all have to work for the title to show.</summary>
[Collection(VirtualDisplay.Collection)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tami-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [NeedsFact("xvfb-run", "xvfb-run is not installed (Debian packages xvfb and xauth), so there is no display to draw on")]
    public void TheTitleScreenIsDrawnAtTheWindowSize() => ShootTheTitle(new Dictionary<string, string?>());

    [NeedsFact("xvfb-run", "xvfb-run is not installed (Debian packages xvfb and xauth), so there is no display to draw on")]
    public void WithNoSystemFontsTheTitleIsWrittenInTheGamesOwnFont()
    {
        // fontconfig with no font folders at all.
        string config = Path.Combine(_folder, "fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        ShootTheTitle(new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = config });
    }

    [NeedsFact("xvfb-run", "xvfb-run is not installed (Debian packages xvfb and xauth), so there is no display to draw on")]
    public void ALevelThatFailsToLoadIsShownAsItsErrorOverTheBoard()
    {
        string content = ContentCopy.Make(Path.Combine(_folder, "content"));
        string level = Path.Combine(content, "scenes", "Levels", "Level2.yaml");
        File.WriteAllText(level, "objects:\n  - name: [unclosed\n");
        string shot = Path.Combine(_folder, "error.png");

        TamiProcess.Result run = TamiProcess.Run(
            ["--level", "2", "--content", content, "--screenshot", shot, "--at", "3", "--data-dir", Path.Combine(_folder, "data")],
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("tami: a scene could not be loaded: content/scenes/Levels/Level2.yaml:", run.Error, StringComparison.Ordinal);
        using SKBitmap image = SKBitmap.Decode(shot) ?? throw new InvalidDataException("no screenshot was written");
        // The plain backdrop in the corners (not the title's or the board's art), text in the middle.
        Assert.All(new[] { image.GetPixel(5, 5), image.GetPixel(1274, 714) }, c => Assert.True(c.Red < 60 && c.Green < 60 && c.Blue < 60, $"corner {c}"));
        (int dark, int bright, int all) = (0, 0, 0);
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                SKColor c = image.GetPixel(x, y);
                dark += c.Red < 60 && c.Green < 60 && c.Blue < 60 ? 1 : 0;
                bright += c.Red > 200 && c.Green > 200 && c.Blue > 200 ? 1 : 0;
                all++;
            }
        }
        Assert.True(dark > all * 0.9 && bright > 0, $"{dark} dark and {bright} bright of {all} pixels: not a plain screen with text");
    }

    private void ShootTheTitle(Dictionary<string, string?> environment)
    {
        string shot = Path.Combine(_folder, "out.png");

        TamiProcess.Result run = TamiProcess.Run(
            ["--screenshot", shot, "--at", "2", "--data-dir", Path.Combine(_folder, "data")],
            wrapper: "xvfb-run",
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"],
            environment: environment);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot was written\n{run.Output}");
        // Without the font the title's words are silently left out; the log says so.
        Assert.DoesNotContain("No font for Latin", run.Output + run.Error, StringComparison.Ordinal);
        using SKBitmap image = SKBitmap.Decode(shot) ?? throw new InvalidDataException("the screenshot is not a PNG");
        Assert.Equal((1280, 720), (image.Width, image.Height));
        int colours = DistinctColours(image);
        Assert.True(colours >= 50, $"the screenshot has {colours} distinct colours: it is blank or nearly so");
    }

    private static int DistinctColours(SKBitmap image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                seen.Add((uint)image.GetPixel(x, y));
            }
        }
        return seen.Count;
    }
}
