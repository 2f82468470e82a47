using System;
using System.Collections.Generic;
using System.IO;

namespace Tami.Desktop.Audio;

/// <summary>
/// The sound library's mixing period. The library takes it only from its settings file (a context's
/// refresh attribute does not change it), which it reads once, on its first call, from the file the
/// environment names. So a file of our own is written for that moment: the user's file, when they
/// named one, with our period and rate added unless they chose their own, so their settings still apply.
/// </summary>
public static class DeviceSettings
{
    private const string Variable = "ALSOFT_CONF";

    /// <summary>Runs <paramref name="open"/> with the period in force; the environment is as it was afterwards.</summary>
    public static T WithPeriod<T>(int sampleRate, int periodFrames, Func<T> open)
    {
        if (periodFrames <= 0)
        {
            return open();
        }
        string? user = Environment.GetEnvironmentVariable(Variable);
        string userText = user is not null && File.Exists(user) ? File.ReadAllText(user) : string.Empty;
        // A fresh folder of our own with an unguessable name (only we may enter it), and the file
        // created new inside: nothing planted in the temporary folder can redirect the write.
        DirectoryInfo folder = Directory.CreateTempSubdirectory("tami-openal-");
        string path = Path.Combine(folder.FullName, "alsoft.conf");
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(Merge(userText, sampleRate, periodFrames));
        }
        NativeEnvironment.Set(Variable, path);
        try
        {
            return open();
        }
        finally
        {
            if (user is null)
            {
                NativeEnvironment.Unset(Variable);
            }
            else
            {
                NativeEnvironment.Set(Variable, user);
            }
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The user's settings with ours in the general section, for keys they did not set there.</summary>
    public static string Merge(string userText, int sampleRate, int periodFrames)
    {
        var ours = new List<(string Key, string Value)>
        {
            ("frequency", sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("period_size", periodFrames.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("periods", "2"),
        };
        var lines = new List<string>(userText.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'));
        string section = "general";
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1].Trim().ToLowerInvariant();
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (section == "general" && eq > 0 && !line.StartsWith('#'))
            {
                string key = line[..eq].Trim();
                ours.RemoveAll(o => string.Equals(o.Key, key, StringComparison.OrdinalIgnoreCase));
            }
        }
        // Keys before any section header belong to the general section, so ours go first.
        var added = new List<string> { "[general]" };
        foreach ((string key, string value) in ours)
        {
            added.Add($"{key} = {value}");
        }
        lines.InsertRange(0, added);
        return string.Join('\n', lines) + "\n";
    }
}
