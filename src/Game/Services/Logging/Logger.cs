using System;

namespace Tami.Game.Services.Logging;

/// <summary>Base of the logger assets.</summary>
public abstract class Logger : ScriptableService, ILogger
{
    public abstract void Log(string message);

    public abstract void LogFormat(string format, params object?[] args);

    public abstract void LogWarn(string message);

    public abstract void LogWarnFormat(string format, params object?[] args);

    public abstract void LogError(string message);

    public abstract void LogErrorFormat(string format, params object?[] args);

    public abstract void LogException(Exception e);

    public abstract void Assert(bool assert, string message);

    public abstract void AssertFormat(bool assert, string format, params object?[] args);
}
