using System;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Audio;

/// <summary>
/// Sets process environment variables where native libraries can see them: on Linux and macOS a
/// .NET SetEnvironmentVariable stays inside the runtime, so libc's setenv is called as well. Set
/// ALSOFT_DRIVERS or ALSOFT_CONF this way before the first OpenAL call.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            setenv(name, value, 1);
        }
    }

    public static void Unset(string name)
    {
        Environment.SetEnvironmentVariable(name, null);
        if (!OperatingSystem.IsWindows())
        {
            unsetenv(name);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
