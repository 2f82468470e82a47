using System;
using System.IO;
using Tami.Desktop.Hosting;
using Tami.Engine.Diagnostics;
using Xunit;

namespace Tami.Desktop.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tami-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AReportHoldsTheErrorAndTheLogBeforeItAndNeverReplacesAnEarlierOne()
    {
        var log = new RecentLog(capacity: 3);
        for (int i = 1; i <= 5; i++)
        {
            log.Add($"line {i}", string.Empty, i == 5 ? LogType.Warning : LogType.Log);
        }
        Exception error;
        try
        {
            throw new InvalidOperationException("the board fell over");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }
        var now = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

        string? first = CrashReport.Write(_folder, error, log, now);
        string? second = CrashReport.Write(_folder, error, log, now.AddSeconds(1));

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.StartsWith(Path.Combine(_folder, CrashReport.FolderName), first, StringComparison.Ordinal);
        string text = File.ReadAllText(first);
        Assert.Contains("InvalidOperationException: the board fell over", text, StringComparison.Ordinal);
        Assert.Contains(nameof(AReportHoldsTheErrorAndTheLogBeforeItAndNeverReplacesAnEarlierOne), text, StringComparison.Ordinal);
        // Only the last lines, oldest first.
        Assert.Contains("line 3\nline 4\nWarning: line 5\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\nline 2\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritableFolderGivesNoReportRatherThanASecondFault()
    {
        string file = Path.Combine(_folder, "occupied");
        File.WriteAllText(file, "a file where the folder would go");

        Assert.Null(CrashReport.Write(file, "boom", null, DateTime.UtcNow));
    }
}
