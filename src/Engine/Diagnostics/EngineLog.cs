using System;
using System.Diagnostics;
using System.Globalization;
using Tami.Engine.Objects;

namespace Tami.Engine.Diagnostics;

/// <summary>
/// The engine's log. Everything goes to <see cref="Handler"/>; <see cref="MessageReceived"/> is raised
/// for every message with its text and stack trace, whatever the handler does with it.
/// </summary>
public static class EngineLog
{
    private static ILogHandler _handler = new ConsoleLogHandler();

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    public static event LogCallback? MessageReceived;

    public static ILogHandler Handler
    {
        get => _handler;
        set => _handler = value ?? new ConsoleLogHandler();
    }

    /// <summary>When false, messages below this level are dropped (tests silence the console with it).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Log, context, message);

    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, context, message);

    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, context, message);

    public static void InfoFormat(string format, params object?[] args) => WriteFormat(LogType.Log, null, format, args);

    public static void WarningFormat(string format, params object?[] args) => WriteFormat(LogType.Warning, null, format, args);

    public static void ErrorFormat(string format, params object?[] args) => WriteFormat(LogType.Error, null, format, args);

    public static void WriteFormat(LogType type, EngineObject? context, string format, params object?[] args)
    {
        if (!Enabled)
        {
            return;
        }
        _handler.LogFormat(type, context, format, args);
        Notify(type, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));
    }

    public static void Exception(Exception exception, EngineObject? context = null)
    {
        if (!Enabled)
        {
            return;
        }
        _handler.LogException(exception, context);
        MessageReceived?.Invoke(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    public static void Assert(bool condition, object? message, EngineObject? context = null)
    {
        if (!condition)
        {
            Write(LogType.Assert, context, message ?? "Assertion failed");
        }
    }

    internal static void ResetForTests()
    {
        _handler = new ConsoleLogHandler();
        MessageReceived = null;
        Enabled = true;
    }

    private static void Write(LogType type, EngineObject? context, object? message)
    {
        if (!Enabled)
        {
            return;
        }
        string text = message?.ToString() ?? "Null";
        // The text is passed as an argument so that braces in it are never read as placeholders.
        _handler.LogFormat(type, context, "{0}", text);
        Notify(type, text);
    }

    private static void Notify(LogType type, string text)
    {
        LogCallback? callback = MessageReceived;
        if (callback is not null)
        {
            callback(text, new StackTrace(2, false).ToString(), type);
        }
    }
}
