using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Audio;

/// <summary>
/// Asks the system to run the sound's threads ahead of ordinary work, as sound servers do for
/// their mixing threads: on Linux round-robin real-time scheduling at a low priority, allowed
/// where the user's limits grant it (an audio group, root); elsewhere, or when refused, nothing
/// changes. .NET's own thread priorities have no effect on Linux for an ordinary user. Both our
/// mixing thread and the sound library's need it: on a busy machine either one waiting longer
/// than the queue lasts is a gap.
/// </summary>
public static partial class ThreadScheduling
{
    private const int SchedRoundRobin = 2;

    // Low among real-time threads: above every ordinary process, below the system's own.
    private const int Priority = 10;

    private const string Tasks = "/proc/self/task";

    /// <summary>True when the calling thread now runs at real-time priority.</summary>
    public static bool TryRaiseCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            int priority = Priority;
            return pthread_setschedparam(pthread_self(), SchedRoundRobin, ref priority) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The process's threads now, to tell afterwards which ones a native library started.</summary>
    public static HashSet<int> Threads()
    {
        var ids = new HashSet<int>();
        if (!OperatingSystem.IsLinux() || !Directory.Exists(Tasks))
        {
            return ids;
        }
        foreach (string task in Directory.GetDirectories(Tasks))
        {
            if (int.TryParse(Path.GetFileName(task), out int id))
            {
                ids.Add(id);
            }
        }
        return ids;
    }

    /// <summary>
    /// Raises the threads started since <paramref name="before"/> that the runtime did not start
    /// (it names its own; a native library's keep the program's name). Gives how many it raised.
    /// </summary>
    public static int TryRaiseNativeThreadsSince(HashSet<int> before)
    {
        int raised = 0;
        string program = Comm(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (int id in Threads())
        {
            if (before.Contains(id) || Comm(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) != program)
            {
                continue;
            }
            try
            {
                int priority = Priority;
                raised += sched_setscheduler(id, SchedRoundRobin, ref priority) == 0 ? 1 : 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return raised;
            }
        }
        return raised;
    }

    private static string Comm(string task)
    {
        try
        {
            return File.ReadAllText(Path.Combine(Tasks, task, "comm")).Trim();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    [LibraryImport("libc")]
    private static partial IntPtr pthread_self();

    // The parameter is a struct holding one int, the priority.
    [LibraryImport("libc")]
    private static partial int pthread_setschedparam(IntPtr thread, int policy, ref int priority);

    [LibraryImport("libc")]
    private static partial int sched_setscheduler(int thread, int policy, ref int priority);
}
