using System;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Services.Logging;

/// <summary>Passes everything to the engine's log. Never give it to <see cref="LoggerEngineWrapper"/>: the lines would loop.</summary>
public sealed class LoggerNative : Logger
{
    public override void Log(string message) => EngineLog.Info(message);

    public override void LogFormat(string format, params object?[] args) => EngineLog.InfoFormat(format, args);

    public override void LogWarn(string message) => EngineLog.Warning(message);

    public override void LogWarnFormat(string format, params object?[] args) => EngineLog.WarningFormat(format, args);

    public override void LogError(string message) => EngineLog.Error(message);

    public override void LogErrorFormat(string format, params object?[] args) => EngineLog.ErrorFormat(format, args);

    public override void LogException(Exception e) => EngineLog.Exception(e);

    public override void Assert(bool assert, string message)
    {
    }

    public override void AssertFormat(bool assert, string format, params object?[] args)
    {
    }
}
