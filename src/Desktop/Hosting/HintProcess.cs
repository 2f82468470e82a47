using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Threading.Tasks;
using Tami.Game.Hints;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Searches hints in a `tami --hint` process of its own, at a lower priority, so the game's frames
/// never wait: the game's runtime plays one board, the search plays hundreds. The position goes
/// to the child as one argument (no shell); the child prints the moves one a line.
/// </summary>
internal sealed class HintProcess : IHintSource, IDisposable
{
    // A search that takes longer than this is given up; the player can ask again.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string _contentRoot;
    private readonly string _dataFolder;
    private readonly object _lock = new();
    private Process? _running;

    public HintProcess(string contentRoot, string dataFolder)
    {
        _contentRoot = Path.GetFullPath(contentRoot);
        _dataFolder = dataFolder;
    }

    public HintRequest Ask(int level, string position)
    {
        var request = new HintRequest(level, position);
        Task.Run(() => Search(request));
        return request;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            Stop(_running);
            _running = null;
        }
    }

    private void Search(HintRequest request)
    {
        try
        {
            using Process process = Start(request);
            lock (_lock)
            {
                // One search at a time: a newer request replaces the older.
                Stop(_running);
                _running = process;
            }
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                Stop(process);
                request.Complete([], "the search took too long");
                return;
            }
#pragma warning disable RS0030 // the process has exited: its streams are at their end
            string text = output.GetAwaiter().GetResult();
            string problem = errors.GetAwaiter().GetResult().Trim();
#pragma warning restore RS0030
            var steps = new List<(CheckerMove, string)>();
            foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (HintLine.Parse(line) is (CheckerMove, string) step)
                {
                    steps.Add(step);
                }
            }
            request.Complete(steps, process.ExitCode == 0 ? null : problem.Length > 0 ? problem.Replace("tami: ", string.Empty, StringComparison.Ordinal) : "the search failed");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            request.Complete([], "the search could not start: " + e.Message);
        }
        finally
        {
            lock (_lock)
            {
                _running = null;
            }
        }
    }

    private Process Start(HintRequest request)
    {
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("the game's own program is not known");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Run through the .NET host, the program is the host and the game is its first argument.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } game)
        {
            start.ArgumentList.Add(game);
        }
        foreach (string a in new[] { "--level", request.Level.ToString(CultureInfo.InvariantCulture), "--hint", "--hint-from", request.Position, "--content", _contentRoot, "--data-dir", _dataFolder })
        {
            start.ArgumentList.Add(a);
        }
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the search did not start");
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            // A system that will not lower it runs the search at the game's priority.
        }
        return process;
    }

    private static void Stop(Process? process)
    {
        try
        {
            if (process is { HasExited: false })
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
    }
}
