using System;
using System.Globalization;
using Tami.Engine.Objects;

namespace Tami.Engine.Diagnostics;

/// <summary>The default log handler: one line per message on standard error.</summary>
// The one writer to the console in the engine: until a host installs its own handler (and in
// tests and tools that never do), log lines must still reach someone.
#pragma warning disable RS0030
public sealed class ConsoleLogHandler : ILogHandler
{
    public void LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        string text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        string prefix = logType switch
        {
            LogType.Warning => "warning: ",
            LogType.Error => "error: ",
            LogType.Assert => "assert: ",
            LogType.Exception => "exception: ",
            _ => string.Empty,
        };
        Console.Error.WriteLine(context is null ? prefix + text : $"{prefix}{text} [{context.Name}]");
    }

    public void LogException(Exception exception, EngineObject? context)
    {
        Console.Error.WriteLine(context is null ? $"exception: {exception}" : $"exception: {exception} [{context.Name}]");
    }
}
#pragma warning restore RS0030
