using System;

namespace Tami.Game.Services.Logging;

/// <summary>Puts "[tag] " before every line of one component and writes it through <see cref="Locator.Logger"/>.</summary>
public sealed class LoggerTagged : ILogger
{
    private readonly string name;
    private readonly string prefix;

    public LoggerTagged(string tag)
    {
        name = $"LoggerTagged<{tag}>";
        prefix = $"[{tag}] ";
    }

    public LoggerTagged(object owner)
        : this(owner.GetType().Name)
    {
    }

    public LoggerTagged(IService service)
        : this(service.Name)
    {
    }

    public string Name => name;

    public void Log(string message) => Locator.Logger?.Log(prefix + message);

    public void LogFormat(string format, params object?[] args) => Locator.Logger?.LogFormat(prefix + format, args);

    public void LogWarn(string message) => Locator.Logger?.LogWarn(prefix + message);

    public void LogWarnFormat(string format, params object?[] args) => Locator.Logger?.LogWarnFormat(prefix + format, args);

    public void LogError(string message) => Locator.Logger?.LogError(prefix + message);

    public void LogErrorFormat(string format, params object?[] args) => Locator.Logger?.LogErrorFormat(prefix + format, args);

    public void LogException(Exception e) => LogErrorFormat("{0}: {1}", e.GetType().Name, e.Message);

    public void Assert(bool assert, string message) => Locator.Logger?.Assert(assert, prefix + message);

    public void AssertFormat(bool assert, string format, params object?[] args) => Locator.Logger?.AssertFormat(assert, prefix + format, args);
}
