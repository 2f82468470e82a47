using Tami.Engine.Objects;
using Tami.Game.Services.Logging;

namespace Tami.Game.Services;

/// <summary>Wraps a service and writes a tagged log line about each of its operations.</summary>
public abstract class ServiceDecorator<T> : ScriptableService where T : SerializedServiceBase, new()
{
    [SerializeField]
    protected T wrapped = new();

    private LoggerTagged? _decorator;

    public override string Name => $"Decorator<{wrapped.Name}>";

    /// <summary>Points the decorator at the service it wraps (code-made configurations and tests).</summary>
    public void Wrap(ScriptableService? asset) => wrapped.Assign(asset);

    protected void Log(string message) => Decorator.Log(message);

    protected void LogFormat(string message, params object?[] args) => Decorator.LogFormat(message, args);

    protected void LogWarn(string message) => Decorator.LogWarn(message);

    protected void LogWarnFormat(string message, params object?[] args) => Decorator.LogWarnFormat(message, args);

    protected void LogError(string message) => Decorator.LogError(message);

    protected void LogErrorFormat(string message, params object?[] args) => Decorator.LogErrorFormat(message, args);

    // Made on first use so that the tag is the wrapped service's name once everything is loaded.
    private LoggerTagged Decorator => _decorator ??= new LoggerTagged(wrapped.Name);
}
