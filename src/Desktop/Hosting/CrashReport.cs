using System;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Writes what a player can send when the game stops on a fault: the version, the system, the
/// error with its trace and the log lines before it, into a new file of the data folder's
/// "crash-reports" folder.
/// </summary>
internal static class CrashReport
{
    public const string FolderName = "crash-reports";

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "unknown";

    /// <returns>The report's path, or null when even that could not be written.</returns>
    public static string? Write(string dataFolder, object error, RecentLog? log, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"tami {Version} stopped on an unexpected error at {utcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription}, {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}\n\n");
        text.Append(error is Exception e ? e.ToString() : error.ToString()).Append("\n\n");
        if (log is not null)
        {
            text.Append("last log lines:\n");
            foreach (string line in log.Lines())
            {
                text.Append(line).Append('\n');
            }
        }
        try
        {
            string folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // A new name each time: a report never overwrites an earlier one.
            string path = Path.Combine(folder, $"crash-{stamp}-{Environment.ProcessId}.txt");
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
            {
                writer.Write(text.ToString());
            }
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
