using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Tami.Desktop.Hosting;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

public sealed class OptionsTests
{
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--level", "3" }, "level 3")]
    [InlineData(new[] { "--level", "12" }, "level 12")]
    [InlineData(new[] { "--level", "9999" }, "level 9999")]
    [InlineData(new[] { "--level", "2", "--solve", "--headless", "--seconds", "2.5" }, "level 2, solve, headless, seconds 2.5")]
    [InlineData(new[] { "--scene", "Showcase" }, "scene Showcase")]
    [InlineData(new[] { "--fullscreen" }, "fullscreen")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "")]
    [InlineData(new[] { "--mute" }, "mute")]
    [InlineData(new[] { "--window", "720x1280" }, "window 720x1280")]
    [InlineData(new[] { "--data-dir", "saves dir" }, "data saves dir")]
    [InlineData(new[] { "--content", "../content" }, "content ../content")]
    [InlineData(new[] { "--screenshot", "shot.png", "--at", "0.5" }, "screenshot shot.png at 0.5")]
    [InlineData(new[] { "--screenshot", "shot.png", "--at", "2", "--seconds", "2" }, "seconds 2, screenshot shot.png at 2")]
    [InlineData(new[] { "--audio-capture", "out.wav" }, "capture out.wav")]
    [InlineData(new[] { "--log-file" }, "log")]
    [InlineData(new[] { "--press", "Tab@3", "--press", "escape@2.5", "--press", "M@2.5" }, "press Escape@2.5 M@2.5 Tab@3")]
    [InlineData(new[] { "--help" }, "help")]
    [InlineData(new[] { "-h" }, "help")]
    [InlineData(new[] { "--version" }, "version")]
    public void GoodCommandLinesSetTheirOptions(string[] args, string expected)
    {
        Assert.Equal(expected, Describe(Options.Parse(args)));
    }

    [Theory]
    [InlineData(new[] { "--lvl", "3" }, "Unknown option '--lvl'")]
    [InlineData(new[] { "--mute", "yes" }, "Unknown option 'yes'")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level", "--solve" }, "--level needs a value")]
    [InlineData(new[] { "--level", "three" }, "--level needs a number, not 'three'")]
    [InlineData(new[] { "--level", "NaN" }, "--level needs a number, not 'NaN'")]
    [InlineData(new[] { "--level", "2.7" }, "--level needs a whole level number, not '2.7'")]
    [InlineData(new[] { "--level", "0" }, "--level 0 is out of range: levels are numbered from 1")]
    [InlineData(new[] { "--level", "-1" }, "--level -1 is out of range")]
    [InlineData(new[] { "--level", "10000" }, "--level 10000 is out of range")]
    [InlineData(new[] { "--level", "1e10" }, "--level 1e10 is out of range")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a value, not an empty text")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty text")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--content", "" }, "--content needs a value, not an empty text")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds needs a number above 0")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a number above 0")]
    [InlineData(new[] { "--seconds", "1e400" }, "--seconds needs a number, not '1e400'")]
    [InlineData(new[] { "--seconds", "1,5" }, "--seconds needs a number, not '1,5'")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a value, not an empty text")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "0" }, "--at needs a number above 0")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "Infinity" }, "--at needs a number, not 'Infinity'")]
    [InlineData(new[] { "--at", "2" }, "--at sets the time of a --screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "3", "--seconds", "2" }, "--seconds 2 ends the run before the screenshot at --at 3")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--audio-capture" }, "--audio-capture needs a value")]
    [InlineData(new[] { "--audio-capture", "" }, "--audio-capture needs a value, not an empty text")]
    [InlineData(new[] { "--window", "1280" }, "--window needs a size such as 1280x720")]
    [InlineData(new[] { "--window", "100x100" }, "--window needs a size such as 1280x720 (160 to 16384 pixels each way), not '100x100'")]
    [InlineData(new[] { "--window", "-800x600" }, "--window needs a size")]
    [InlineData(new[] { "--solve" }, "--solve needs --level N")]
    [InlineData(new[] { "--press", "Escape" }, "--press needs KEY@SECONDS such as Escape@2.5, not 'Escape'")]
    [InlineData(new[] { "--press", "Hyper@1" }, "--press needs KEY@SECONDS")]
    [InlineData(new[] { "--press", "5@1" }, "--press needs KEY@SECONDS")]
    [InlineData(new[] { "--press", "None@1" }, "--press needs KEY@SECONDS")]
    [InlineData(new[] { "--press", "M@-1" }, "--press needs KEY@SECONDS")]
    [InlineData(new[] { "--scene", "Title", "--level", "1" }, "--scene and --level both choose the first scene")]
    public void BadCommandLinesAreRefusedWithAMessageNamingTheOption(string[] args, string message)
    {
        var e = Assert.Throws<FormatException>(() => Options.Parse(args));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    // One part per option that differs from its default, so a table row shows everything a command line set.
    private static string Describe(Options o)
    {
        var parts = new List<string>();
        Add(o.Level is not null, $"level {o.Level}");
        Add(o.Scene is not null, $"scene {o.Scene}");
        Add(o.Solve, "solve");
        Add(o.Fullscreen, "fullscreen");
        Add(o.Mute, "mute");
        Add(o.WindowSize != (1280, 720), $"window {o.WindowSize.Width}x{o.WindowSize.Height}");
        Add(o.DataDir is not null, $"data {o.DataDir}");
        Add(o.ContentDir is not null, $"content {o.ContentDir}");
        Add(o.Headless, "headless");
        Add(o.Seconds is not null, $"seconds {Show(o.Seconds ?? 0)}");
        Add(o.Screenshot is not null, $"screenshot {o.Screenshot} at {Show(o.ScreenshotAt)}");
        Add(o.Screenshot is null && o.ScreenshotAt != 1.0, "at without a screenshot");
        Add(o.AudioCapture is not null, $"capture {o.AudioCapture}");
        Add(o.LogFile, "log");
        Add(o.Presses.Count > 0, "press " + string.Join(" ", o.Presses.Select(p => $"{p.Key}@{Show(p.At)}")));
        Add(o.Help, "help");
        Add(o.Version, "version");
        return string.Join(", ", parts);

        void Add(bool set, string text)
        {
            if (set)
            {
                parts.Add(text);
            }
        }
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}
