using System;

namespace Tami.Game.Services.Logging;

/// <summary>The logger of the running platform.</summary>
public sealed class LoggerPlatform : PlatformService<SerializedLogger>, ILogger
{
    private ILogger? Target => Platform.Service;

    public void Log(string message) => Target?.Log(message);

    public void LogFormat(string format, params object?[] args) => Target?.LogFormat(format, args);

    public void LogWarn(string message) => Target?.LogWarn(message);

    public void LogWarnFormat(string format, params object?[] args) => Target?.LogWarnFormat(format, args);

    public void LogError(string message) => Target?.LogError(message);

    public void LogErrorFormat(string format, params object?[] args) => Target?.LogErrorFormat(format, args);

    public void LogException(Exception e) => Target?.LogException(e);

    public void Assert(bool assert, string message) => Target?.Assert(assert, message);

    public void AssertFormat(bool assert, string format, params object?[] args) => Target?.AssertFormat(assert, format, args);
}
