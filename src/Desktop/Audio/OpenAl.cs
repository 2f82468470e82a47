using System;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Audio;

/// <summary>The few OpenAL Soft entry points the sound-card device needs (libopenal.so from MonoGame's package).</summary>
internal static unsafe partial class OpenAl
{
    private const string Library = "openal";

    public const int AlcRefresh = 0x1008;
    public const int SourceState = 0x1010;
    public const int Playing = 0x1012;
    public const int Stopped = 0x1014;
    public const int BuffersQueued = 0x1015;
    public const int BuffersProcessed = 0x1016;
    public const int SampleOffset = 0x1025;
    public const int FormatStereo16 = 0x1103;
    public const int DirectChannelsSoft = 0x1033;
    public const int SampleOffsetLatencySoft = 0x1200;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr alcOpenDevice(string? name);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.I1)]
    public static partial bool alcCloseDevice(IntPtr device);

    [LibraryImport(Library)]
    public static partial IntPtr alcCreateContext(IntPtr device, int* attributes);

    [LibraryImport(Library)]
    public static partial void alcDestroyContext(IntPtr context);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.I1)]
    public static partial bool alcMakeContextCurrent(IntPtr context);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.I1)]
    public static partial bool alcSetThreadContext(IntPtr context);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I1)]
    public static partial bool alcIsExtensionPresent(IntPtr device, string name);

    [LibraryImport(Library)]
    public static partial void alcGetIntegerv(IntPtr device, int param, int size, int* values);

    [LibraryImport(Library)]
    public static partial IntPtr alcGetString(IntPtr device, int param);

    [LibraryImport(Library)]
    public static partial int alGetError();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I1)]
    public static partial bool alIsExtensionPresent(string name);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int alGetEnumValue(string name);

    [LibraryImport(Library)]
    public static partial void alGenSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alDeleteSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alGenBuffers(int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alDeleteBuffers(int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alBufferData(uint buffer, int format, void* data, int size, int frequency);

    [LibraryImport(Library)]
    public static partial void alSourceQueueBuffers(uint source, int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alSourceUnqueueBuffers(uint source, int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alSourcei(uint source, int param, int value);

    [LibraryImport(Library)]
    public static partial void alGetSourcei(uint source, int param, out int value);

    [LibraryImport(Library)]
    public static partial void alGetSourcei64vSOFT(uint source, int param, long* values);

    [LibraryImport(Library)]
    public static partial void alSourcePlay(uint source);

    [LibraryImport(Library)]
    public static partial void alSourceStop(uint source);

    public static string? DeviceName(IntPtr device) => Marshal.PtrToStringUTF8(alcGetString(device, 0x1005));
}
