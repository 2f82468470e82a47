using System;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO;
using System.Text;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;

namespace Tami.Game.Services.Logging;

/// <summary>
/// Writes one line per call into a text file, flushed after every line, so the file holds
/// everything up to a crash. The file is replaced each time the asset is enabled.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The writer lives from OnEnable to OnDisable; the asset's lifecycle closes it.")]
public sealed class LoggerFile : Logger
{
    public string path = "Player.log";
    public bool persistentFolder = true;

    [NonSerialized]
    private StreamWriter? _streamWriter;

    /// <summary>The file written to, once enabled.</summary>
    public string FullPath { get; private set; } = string.Empty;

    public override void Log(string message) => WriteLine(message);

    public override void LogFormat(string format, params object?[] args) => WriteLine(Fill(format, args));

    public override void LogWarn(string message) => WriteLine("WARNING: " + message);

    public override void LogWarnFormat(string format, params object?[] args) => WriteLine("WARNING: " + Fill(format, args));

    public override void LogError(string message) => WriteLine("ERROR: " + message);

    public override void LogErrorFormat(string format, params object?[] args) => WriteLine("ERROR: " + Fill(format, args));

    public override void LogException(Exception e) => LogErrorFormat("{0}: {1}\n{2}", e.GetType().Name, e.Message, e.StackTrace);

    public override void Assert(bool assert, string message)
    {
        if (!assert && Application.IsDevelopmentBuild)
        {
            LogError("ASSERT FAILED: " + message);
        }
    }

    public override void AssertFormat(bool assert, string format, params object?[] args)
    {
        if (!assert && Application.IsDevelopmentBuild)
        {
            LogErrorFormat("ASSERT FAILED: " + format, args);
        }
    }

    protected override void OnEnable()
    {
        Close();
        try
        {
            FullPath = persistentFolder ? Path.Combine(Application.PersistentDataPath, path) : path;
            EngineLog.InfoFormat("Logging to '{0}'", FullPath);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FullPath));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            var stream = new FileStream(FullPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            _streamWriter = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.ErrorFormat("Could not create LoggerFile: {0}.{1}", e.GetType().Namespace, e.GetType().Name);
            EngineLog.Exception(e);
            _streamWriter = null;
        }
        EngineLog.WarningFormat("{0} active in non development setup!", nameof(LoggerFile));
        string rule = new('=', 40);
        Log(rule);
#pragma warning disable RS0030 // the log's header says when, in the reader's local time
        LogFormat("| Started logging: {0:yyyy-MM-dd HH:mm:ss} |", DateTime.Now);
#pragma warning restore RS0030
        Log(rule);
    }

    protected override void OnDisable() => Close();

    private static string Fill(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);

    private void WriteLine(string line)
    {
        if (_streamWriter is null)
        {
            return;
        }
        _streamWriter.WriteLine(line);
        _streamWriter.Flush();
    }

    private void Close()
    {
        _streamWriter?.Dispose();
        _streamWriter = null;
    }
}
