using System;
using System.Collections.Generic;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;

namespace Tami.Engine.Tests;

/// <summary>Base of tests that drive the runtime: a clean runtime before and after, log captured.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected RuntimeTest()
    {
        EngineLog.ResetForTests();
        Runtime.Settings = new ProjectSettings();
        Runtime.Reset();
        EngineLog.Handler = Log;
        AudioSystem.InstallClock();
        Loop = new HeadlessLoop(1.0 / 50.0);
    }

    protected CapturingLog Log { get; } = new();

    protected HeadlessLoop Loop { get; }

    public virtual void Dispose()
    {
        Runtime.Reset();
        EngineLog.ResetForTests();
        GC.SuppressFinalize(this);
    }
}

public sealed class CapturingLog : ILogHandler
{
    public List<(LogType Type, string Text)> Lines { get; } = new();

    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args) =>
        Lines.Add((logType, args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)));

    public void LogException(Exception exception, EngineObject? context) => Lines.Add((LogType.Exception, exception.Message));
}
