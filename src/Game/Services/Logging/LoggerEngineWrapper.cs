using System;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Services.Logging;

/// <summary>
/// While enabled, takes over the engine's log and sends every engine message to another logger
/// (for example a file). The logger it is given must not write to the engine's log itself.
/// A message that reached it as the engine's handler is not written again when the engine's
/// notification of the same message follows; notifications of messages that bypassed it (another
/// handler took over) are written with their stack trace.
/// </summary>
public sealed class LoggerEngineWrapper : ScriptableService, ILogger, ILogHandler
{
    private const string StackTraceFormat = "{0}\n==== STACK TRACE BEGIN ====\n{1}===== STACK TRACE END =====\n";

    public SerializedLogger logger = new();

    [NonSerialized]
    private ILogHandler? _originalLogHandler;

    private EngineLog.LogCallback? _onMessage;

    // Set by the handler path and cleared by the notification that the engine raises right after it on
    // the same thread; per thread because the mixer and loader threads log too.
    [ThreadStatic]
    private static bool _handledHere;

    public void Log(string message) => logger.Service?.Log(message);

    public void LogFormat(string format, params object?[] args) => logger.Service?.LogFormat(format, args);

    public void LogWarn(string message) => logger.Service?.LogWarn(message);

    public void LogWarnFormat(string format, params object?[] args) => logger.Service?.LogWarnFormat(format, args);

    public void LogError(string message) => logger.Service?.LogError(message);

    public void LogErrorFormat(string format, params object?[] args) => logger.Service?.LogErrorFormat(format, args);

    public void LogException(Exception e) => logger.Service?.LogException(e);

    public void Assert(bool assert, string message) => logger.Service?.Assert(assert, message);

    public void AssertFormat(bool assert, string format, params object?[] args) => logger.Service?.AssertFormat(assert, format, args);

    void ILogHandler.LogFormat(LogType logType, EngineObject? context, string format, params object?[] args)
    {
        _handledHere = true;
        Route(logType, format, args);
    }

    void ILogHandler.LogException(Exception exception, EngineObject? context)
    {
        _handledHere = true;
        LogException(exception);
    }

    protected override void OnEnable()
    {
        _originalLogHandler ??= EngineLog.Handler;
        EngineLog.Handler = this;
        _onMessage ??= OnMessage;
        EngineLog.MessageReceived += _onMessage;
    }

    protected override void OnDisable()
    {
        if (_originalLogHandler is not null && ReferenceEquals(EngineLog.Handler, this))
        {
            EngineLog.Handler = _originalLogHandler;
        }
        EngineLog.MessageReceived -= _onMessage;
    }

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        if (_handledHere)
        {
            _handledHere = false;
            return;
        }
        Route(type, StackTraceFormat, condition, stackTrace);
    }

    private void Route(LogType type, string format, params object?[] args)
    {
        switch (type)
        {
            case LogType.Warning:
                LogWarnFormat(format, args);
                break;
            case LogType.Log:
                LogFormat(format, args);
                break;
            case LogType.Exception:
                LogErrorFormat("EXCEPTION: " + format, args);
                break;
            default:
                LogErrorFormat(format, args);
                break;
        }
    }
}
