using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace Tami.Desktop.Tests;

/// <summary>Runs the built `tami` beside the tests as a child process and collects what it said.</summary>
internal static class TamiProcess
{
    private const string StatusMark = "tami-exit-status=";

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="wrapper">A program that starts tami with its own arguments first (xvfb-run), or null.</param>
    /// <param name="environment">Variables to set for the child; a null value removes one.</param>
    /// <param name="whileRunning">Called with the child once it has started, before the wait for its end.</param>
    public static Result Run(IEnumerable<string> args, string? wrapper = null, IEnumerable<string>? wrapperArgs = null, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string?>? environment = null, Action<Process>? whileRunning = null)
    {
        string folder = AppContext.BaseDirectory;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(wrapper ?? dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        if (wrapper is not null)
        {
            foreach (string a in wrapperArgs ?? Array.Empty<string>())
            {
                psi.ArgumentList.Add(a);
            }
            // xvfb-run sometimes ends with its own status after a clean-up fault, hiding tami's: the
            // status is reported from inside the wrapper instead.
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("\"$@\"; echo \"" + StatusMark + "$?\" >&2");
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(Path.Combine(folder, "tami.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(output, e.Data);
        p.ErrorDataReceived += (_, e) => Append(error, e.Data);
        if (!p.Start())
        {
            throw new InvalidOperationException("tami did not start");
        }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"tami {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        // Without a time-out it also waits for the last of the output.
        p.WaitForExit();
        lock (output)
        {
            lock (error)
            {
                string errors = error.ToString();
                int status = p.ExitCode;
                int mark = errors.LastIndexOf(StatusMark, StringComparison.Ordinal);
                if (wrapper is not null && mark >= 0)
                {
                    int end = errors.IndexOf('\n', mark);
                    string number = errors[(mark + StatusMark.Length)..(end < 0 ? errors.Length : end)];
                    status = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
                    errors = errors[..mark];
                }
                return new Result(status, output.ToString(), errors);
            }
        }
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (text)
        {
            text.Append(line).Append('\n');
        }
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? OnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
