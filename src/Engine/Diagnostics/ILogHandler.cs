using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Diagnostics;

/// <summary>Receives every message written to the engine log. Replaceable, for example by a file logger.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args);

    void LogException(Exception exception, EngineObject? context);
}
