using System;

namespace Tami.Game.Services.Logging;

/// <summary>A place for log lines: the engine's log, a file, or nowhere.</summary>
public interface ILogger : IService
{
    void Log(string message);

    void LogFormat(string format, params object?[] args);

    void LogWarn(string message);

    void LogWarnFormat(string format, params object?[] args);

    void LogError(string message);

    void LogErrorFormat(string format, params object?[] args);

    void LogException(Exception e);

    void Assert(bool assert, string message);

    void AssertFormat(bool assert, string format, params object?[] args);
}
