using System;

namespace Tami.Game.Services.Logging;

/// <summary>Writes nothing.</summary>
public sealed class LoggerNull : Logger
{
    public override void Log(string message)
    {
    }

    public override void LogFormat(string format, params object?[] args)
    {
    }

    public override void LogWarn(string message)
    {
    }

    public override void LogWarnFormat(string format, params object?[] args)
    {
    }

    public override void LogError(string message)
    {
    }

    public override void LogErrorFormat(string format, params object?[] args)
    {
    }

    public override void LogException(Exception e)
    {
    }

    public override void Assert(bool assert, string message)
    {
    }

    public override void AssertFormat(bool assert, string format, params object?[] args)
    {
    }
}
