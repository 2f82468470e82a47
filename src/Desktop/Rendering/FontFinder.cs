using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Tami.Engine.Diagnostics;

namespace Tami.Desktop.Rendering;

/// <summary>Finds font files through fontconfig (`fc-match`), so the system's installed fonts serve.</summary>
internal static class FontFinder
{
    /// <summary>How long one question to fontconfig may take; a cold font cache answers well within it.</summary>
    internal static int TimeoutMilliseconds { get; set; } = 5000;

    /// <summary>The program asked; replaceable so that a test can stand in a slow one.</summary>
    internal static string Program { get; set; } = "fc-match";

    // Once fontconfig has hung, later questions would only hang as long again.
    private static volatile bool _unresponsive;

    // Questions asked ahead, each answered once to the first Find of its family.
    private static readonly ConcurrentDictionary<string, Lazy<FontFace?>> Ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Asks about <paramref name="family"/> on a worker thread, so that the start-up's own work runs
    /// while fontconfig answers; the next <see cref="Find"/> of that family takes the answer.
    /// </summary>
    public static void FindAhead(string family)
    {
        var answer = new Lazy<FontFace?>(() => Ask(family), LazyThreadSafetyMode.ExecutionAndPublication);
        if (Ahead.TryAdd(family, answer))
        {
            ThreadPool.QueueUserWorkItem(_ => _ = answer.Value);
        }
    }

    /// <summary>The file and face of an installed family, or null when fontconfig only offers a substitute or does not answer.</summary>
    public static FontFace? Find(string family) =>
        Ahead.TryRemove(family, out Lazy<FontFace?>? asked) ? asked.Value : Ask(family);

    private static FontFace? Ask(string family)
    {
        string? answer = Run("-f", "%{family}|%{file}|%{index}", family);
        if (answer is null)
        {
            return null;
        }
        int first = answer.IndexOf('|', StringComparison.Ordinal);
        if (first < 0)
        {
            return null;
        }
        string families = answer[..first];
        string rest = answer[(first + 1)..].Trim();
        int index = 0;
        int last = rest.LastIndexOf('|');
        if (last >= 0 && int.TryParse(rest.AsSpan(last + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int face))
        {
            index = face;
            rest = rest[..last];
        }
        bool matches = families.Contains(family, StringComparison.OrdinalIgnoreCase);
        return matches && File.Exists(rest) ? new FontFace(rest, index) : null;
    }

    /// <summary>Forgets that fontconfig once hung (tests).</summary>
    internal static void Reset()
    {
        _unresponsive = false;
        Ahead.Clear();
    }

    private static string? Run(params string[] arguments)
    {
        if (_unresponsive)
        {
            return null;
        }
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Each argument is passed as it is: a family name is never read by a shell.
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var p = new Process { StartInfo = start };
            var output = new StringBuilder();
            // Not disposed: after a timeout the end of the output can still arrive and set it.
            var ended = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    ended.Set();
                    return;
                }
                lock (output)
                {
                    output.Append(e.Data);
                }
            };
            p.ErrorDataReceived += (_, _) => { };
            if (!p.Start())
            {
                return null;
            }
            p.StandardInput.Close();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeoutMilliseconds))
            {
                _unresponsive = true;
                EngineLog.Warning($"'{Program}' did not answer within {TimeoutMilliseconds / 1000.0:0.#} s; system fonts are not used in this run");
                Stop(p);
                return null;
            }
            // The exit is known; the last of the output may still be on its way (as long again at most).
            if (!ended.Wait(TimeoutMilliseconds))
            {
                return null;
            }
            lock (output)
            {
                return p.ExitCode == 0 ? output.ToString() : null;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended by itself in the meantime.
        }
    }
}
