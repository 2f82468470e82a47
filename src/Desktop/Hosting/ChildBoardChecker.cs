using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Tami.Game.Editor;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Checks the editor's board in a child `tami --check-file`: the checker restarts the runtime for
/// every run, which the game being played cannot share. The child is started without a shell, on
/// the snapshot file the editor wrote; its verdict is read from its output on its own thread.
/// </summary>
internal sealed class ChildBoardChecker : IBoardChecker
{
    private readonly string _contentRoot;
    private Process? _child;
    private BoardVerdict? _verdict;

    public ChildBoardChecker(string contentRoot)
    {
        _contentRoot = contentRoot;
        // A check still running when the game ends would otherwise run on alone to its end.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Cancel();
    }

    public void Start(string sceneFile, string solutionFile)
    {
        Cancel();
        string? program = Environment.ProcessPath;
        if (program is null)
        {
            Volatile.Write(ref _verdict, BoardVerdict.Failed("the program's own path is unknown, so no checker can start"));
            return;
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A `dotnet tami.dll` run starts the child the same way.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && Environment.GetCommandLineArgs()[0] is string dll && dll.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(dll);
        }
        foreach (string a in new[] { "--check-file", sceneFile, "--write-solution", solutionFile, "--content", _contentRoot })
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            Process child = Process.Start(start) ?? throw new InvalidOperationException("no process");
            _child = child;
            var reader = new Thread(() => Read(child)) { IsBackground = true, Name = "Board checker output" };
            reader.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Volatile.Write(ref _verdict, BoardVerdict.Failed("the checker could not start: " + e.Message));
        }
    }

    public BoardVerdict? Poll() => Interlocked.Exchange(ref _verdict, null);

    public void Cancel()
    {
        Process? child = Interlocked.Exchange(ref _child, null);
        if (child is null)
        {
            return;
        }
        try
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        Interlocked.Exchange(ref _verdict, null);
    }

    private void Read(Process child)
    {
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // A check that was replaced by a newer one says nothing.
        if (ReferenceEquals(Volatile.Read(ref _child), child))
        {
            Volatile.Write(ref _verdict, BoardVerdict.Parse(output) ?? BoardVerdict.Failed("the checker gave no verdict"));
        }
        child.Dispose();
    }
}
