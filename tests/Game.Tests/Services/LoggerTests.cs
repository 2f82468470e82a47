using System;
using System.IO;
using System.Text.RegularExpressions;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Services.Logging;
using Xunit;

namespace Tami.Game.Tests.Services;

public sealed class LoggerTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();

    [Fact]
    public void TheLogFileStartsWithItsHeaderAndHasOneLinePerCall()
    {
        var file = ServiceRig.Asset<LoggerFile>();
        file.Log("ready");
        file.LogWarn("x");
        file.LogErrorFormat("{0} of {1}", 3, 4);
        file.LogFormat("{0:0.00}", 1.5);
        file.LogException(Thrown());
        file.Assert(false, "not in a release build");

        string[] lines = ReadLines(_data.PathOf("Player.log"));
        Assert.Equal(new string('=', 40), lines[0]);
        Assert.Matches(new Regex(@"^\| Started logging: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d \|$"), lines[1]);
        Assert.Equal(new string('=', 40), lines[2]);
        Assert.Equal(new[] { "ready", "WARNING: x", "ERROR: 3 of 4", "1.50", "ERROR: InvalidOperationException: broken" }, lines[3..8]);
        Assert.StartsWith("   at ", lines[8], StringComparison.Ordinal);
        Assert.Equal(string.Empty, lines[^1]);
        Assert.Equal(
            new[] { (LogType.Log, $"Logging to '{_data.PathOf("Player.log")}'"), (LogType.Warning, "LoggerFile active in non development setup!") },
            Log.Lines);
    }

    [Fact]
    public void OutsideThePersistentFolderThePathIsUsedAsItStandsAndEachEnablingReplacesTheFile()
    {
        string path = Path.Combine(_data.Root, "logs", "own.log");
        var file = Loaded(new LoggerFile { path = path, persistentFolder = false });
        file.Log("first run");
        EngineObject.DestroyImmediate(file);
        Assert.Contains("first run", File.ReadAllText(path), StringComparison.Ordinal);

        var again = Loaded(new LoggerFile { path = path, persistentFolder = false });
        again.Log("second run");
        EngineObject.DestroyImmediate(again);
        string text = File.ReadAllText(path);
        Assert.DoesNotContain("first run", text, StringComparison.Ordinal);
        Assert.False(File.Exists(_data.PathOf("Player.log")));
    }

    [Fact]
    public void AFileThatCannotBeCreatedIsReportedOnceAndTheLoggerStaysSilent()
    {
        Directory.CreateDirectory(_data.PathOf("Player.log"));
        var file = ServiceRig.Asset<LoggerFile>();
        file.Log("lost");
        Assert.Single(Log.Lines, l => l.Type == LogType.Error && Regex.IsMatch(l.Text, @"^Could not create LoggerFile: System(\.IO)?\.\w+Exception$"));
        Assert.Single(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void ATaggedLoggerPrefixesItsLinesAndDropsTheStackTrace()
    {
        ServiceRig.Register(logger: ServiceRig.Asset<LoggerNative>());
        var tagged = new LoggerTagged("Cloud");
        tagged.Log("ready");
        tagged.LogWarnFormat("{0} left", 2);
        tagged.LogException(new FormatException("bad"));

        Assert.Equal("LoggerTagged<Cloud>", tagged.Name);
        Assert.Equal("LoggerTagged<LoggerNative>", new LoggerTagged(ServiceRig.Asset<LoggerNative>()).Name);
        Assert.Equal("LoggerTagged<LoggerTests>", new LoggerTagged((object)this).Name);
        Assert.Equal(
            new[] { (LogType.Log, "[Cloud] ready"), (LogType.Warning, "[Cloud] 2 left"), (LogType.Error, "[Cloud] FormatException: bad") },
            Log.Lines);
    }

    [Fact]
    public void TheWrapperSendsTheEngineLogToItsLoggerAndGivesTheHandlerBack()
    {
        var file = ServiceRig.Asset<LoggerFile>();
        var wrapper = new LoggerEngineWrapper();
        wrapper.logger.Assign(file);
        Loaded(wrapper);
        Assert.Same(wrapper, EngineLog.Handler);

        EngineLog.Warning("careful");
        EngineLog.Info("hello {0}");
        EngineLog.Exception(new InvalidOperationException("boom"));
        EngineObject.DestroyImmediate(wrapper);
        Assert.Same(Log, EngineLog.Handler);
        EngineLog.Info("after");

        string text = File.ReadAllText(_data.PathOf("Player.log")).Replace("\r\n", "\n", StringComparison.Ordinal);
        // Each message once: the engine's notification of a message the wrapper already handled adds nothing.
        Assert.Contains("\nWARNING: careful\nhello {0}\nERROR: InvalidOperationException: boom\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("STACK TRACE", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after", text, StringComparison.Ordinal);
        Assert.Contains(Log.Lines, l => l.Text == "after");
    }

    [Fact]
    public void AMessageThatBypassedTheWrapperIsWrittenWithItsStackTrace()
    {
        var file = ServiceRig.Asset<LoggerFile>();
        var wrapper = new LoggerEngineWrapper();
        wrapper.logger.Assign(file);
        Loaded(wrapper);
        EngineLog.Handler = Log;

        EngineLog.Warning("elsewhere");
        EngineObject.DestroyImmediate(wrapper);

        string text = File.ReadAllText(_data.PathOf("Player.log")).Replace("\r\n", "\n", StringComparison.Ordinal);
        Assert.Contains("\nWARNING: elsewhere\n==== STACK TRACE BEGIN ====\n", text, StringComparison.Ordinal);
        Assert.Contains(Log.Lines, l => l.Text == "elsewhere");
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private static string[] ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    }

    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    /// <summary>Enables an asset after its fields are set, as the content loader does.</summary>
    private static T Loaded<T>(T asset) where T : DataAsset
    {
        asset.Activate();
        return asset;
    }
}
