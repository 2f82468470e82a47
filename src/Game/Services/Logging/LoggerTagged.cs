using System;

namespace Tami.Game.Services.Logging;

/// <summary>Puts "[tag] " before every line of one component and writes it through <see cref="Locator.Logger"/>.</summary>
public sealed class LoggerTagged : ILogger
{
    private readonly string _name;
    private readonly string _prefix;

    public LoggerTagged(string tag)
    {
        _name = $"LoggerTagged<{tag}>";
        _prefix = $"[{tag}] ";
    }

    public LoggerTagged(object owner)
        : this(owner.GetType().Name)
    {
    }

    public LoggerTagged(IService service)
        : this(service.Name)
    {
    }

    public string Name => _name;

    public void Log(string message) => Locator.Logger?.Log(_prefix + message);

    public void LogFormat(string format, params object?[] args) => Locator.Logger?.LogFormat(_prefix + format, args);

    public void LogWarn(string message) => Locator.Logger?.LogWarn(_prefix + message);

    public void LogWarnFormat(string format, params object?[] args) => Locator.Logger?.LogWarnFormat(_prefix + format, args);

    public void LogError(string message) => Locator.Logger?.LogError(_prefix + message);

    public void LogErrorFormat(string format, params object?[] args) => Locator.Logger?.LogErrorFormat(_prefix + format, args);

    public void LogException(Exception e) => LogErrorFormat("{0}: {1}", e.GetType().Name, e.Message);

    public void Assert(bool assert, string message) => Locator.Logger?.Assert(assert, _prefix + message);

    public void AssertFormat(bool assert, string format, params object?[] args) => Locator.Logger?.AssertFormat(assert, _prefix + format, args);
}
