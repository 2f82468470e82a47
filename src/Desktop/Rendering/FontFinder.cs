using System;
using System.Diagnostics;
using System.IO;

namespace Tami.Desktop.Rendering;

/// <summary>Finds font files through fontconfig (`fc-match`), so the system's installed fonts serve.</summary>
internal static class FontFinder
{
    /// <summary>The file of an installed family, or null when fontconfig only offers a substitute.</summary>
    public static string? Find(string family)
    {
        string? answer = Run("fc-match", $"-f \"%{{family}}|%{{file}}\" \"{family}\"");
        if (answer is null)
        {
            return null;
        }
        int bar = answer.LastIndexOf('|');
        if (bar < 0)
        {
            return null;
        }
        string families = answer[..bar];
        string file = answer[(bar + 1)..].Trim();
        bool matches = families.Contains(family, StringComparison.OrdinalIgnoreCase);
        return matches && File.Exists(file) ? file : null;
    }

    private static string? Run(string program, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
