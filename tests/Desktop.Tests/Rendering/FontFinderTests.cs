using System;
using System.Diagnostics;
using System.IO;
using Tami.Desktop.Rendering;
using Xunit;

namespace Tami.Desktop.Tests.Rendering;

/// <summary>
/// fontconfig stood in for by scripts, one that answers and one that never does. The stand-in is the
/// finder's one program for the whole process, so these run apart from the other tests that find fonts
/// (and those also load content, whose sprite library is one for the process too).
/// </summary>
[Collection(InProcessRuntime.Collection)]
public sealed class FontFinderTests : IDisposable
{

    private readonly string _folder = Directory.CreateTempSubdirectory("tami-fc-").FullName;
    private readonly string _program = FontFinder.Program;
    private readonly int _timeout = FontFinder.TimeoutMilliseconds;

    public void Dispose()
    {
        FontFinder.Program = _program;
        FontFinder.TimeoutMilliseconds = _timeout;
        FontFinder.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFamilyReachesTheProgramAsOneArgumentAndItsFileComesBack()
    {
        string font = Path.Combine(_folder, "Face.ttf");
        File.WriteAllText(font, "");
        // Prints the family it was asked for, so a name split or read by a shell would not match.
        FontFinder.Program = Script("answer", $"printf '%s|{font}' \"$3\"");

        Assert.Equal(font, FontFinder.Find("Sans; touch " + Path.Combine(_folder, "touched"))?.Path);
        Assert.False(File.Exists(Path.Combine(_folder, "touched")));
    }

    [Fact]
    public void AProgramThatNeverAnswersIsStoppedAtTheTimeoutAndNotAskedAgain()
    {
        string marker = Path.Combine(_folder, "asked");
        FontFinder.Program = Script("hang", $"echo >> {marker}; exec sleep 120");
        FontFinder.TimeoutMilliseconds = 300;

        var clock = Stopwatch.StartNew();
        Assert.Null(FontFinder.Find("DejaVu Sans"));
        Assert.Null(FontFinder.Find("Noto Sans CJK SC"));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
        Assert.Single(File.ReadAllLines(marker));
    }

    [Fact]
    public void AQuestionAskedAheadAnswersTheNextFindOfItsFamilyAndLaterOnesAskAgain()
    {
        string font = Path.Combine(_folder, "Face.ttf");
        File.WriteAllText(font, "");
        string marker = Path.Combine(_folder, "asked");
        // Answers for the family it was asked about and counts the questions.
        FontFinder.Program = Script("answer", $"echo \"$3\" >> {marker}; printf '%s|{font}' \"$3\"");

        FontFinder.FindAhead("DejaVu Sans");
        FontFinder.FindAhead("DejaVu Sans");
        Assert.Equal(font, FontFinder.Find("DejaVu Sans")?.Path);
        Assert.Equal(["DejaVu Sans"], File.ReadAllLines(marker));

        // An answer is handed over once: a font installed since is found by the next question.
        Assert.Equal(font, FontFinder.Find("DejaVu Sans")?.Path);
        Assert.Equal(2, File.ReadAllLines(marker).Length);
    }

    private string Script(string name, string body)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("the stand-ins are shell scripts");
        }
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
