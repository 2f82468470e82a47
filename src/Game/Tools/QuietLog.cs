using System;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Tools;

/// <summary>Passes on errors only: the checker boots the game hundreds of times and its start-up lines would bury the report.</summary>
internal sealed class QuietLog : ILogHandler
{
    private readonly ILogHandler _inner;

    public QuietLog(ILogHandler inner) => _inner = inner;

    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        if (logType is LogType.Error or LogType.Assert or LogType.Exception)
        {
            _inner.LogFormat(logType, context, format, args);
        }
    }

    public void LogException(Exception exception, EngineObject? context) => _inner.LogException(exception, context);
}
