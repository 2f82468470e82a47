using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;

namespace Tami.Desktop.Audio;

/// <summary>
/// Sets up the game's audio for the executable: the sound card when there is one, else the null
/// device (never a crash for lack of sound), an offline renderer when headless, and the capture
/// tap. Installs the engine for the game and tears it all down on dispose.
/// </summary>
public sealed class AudioHost : IDisposable
{
    private AudioHost(AudioEngine engine, IAudioDevice device, WavCaptureTap? capture)
    {
        Engine = engine;
        Device = device;
        Capture = capture;
    }

    public AudioEngine Engine { get; }

    public IAudioDevice Device { get; }

    public WavCaptureTap? Capture { get; }

    /// <exception cref="IOException">The capture file cannot be written.</exception>
    public static AudioHost Start(AudioHostOptions options)
    {
        var engine = new AudioEngine(options.Configuration);
        WavCaptureTap? capture = null;
        if (options.CapturePath is not null)
        {
            capture = OpenCapture(options, engine);
            engine.Tap = capture;
        }
        IAudioDevice device = ChooseDevice(options);
        try
        {
            engine.SetDevice(device);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Warning($"Audio: {device.Name} failed ({e.Message}); playing silently");
            device.Dispose();
            device = new NullAudioDevice();
            engine.SetDevice(device);
        }
        AudioSystem.Install(engine, followFrameClock: options.Headless);
        EngineLog.Info($"Audio: {device.Name}, {engine.SampleRate} Hz, {engine.BlockSize} frames a block");
        return new AudioHost(engine, device, capture);
    }

    public void Dispose()
    {
        IAudioDevice? device = Engine.DetachDevice();
        device?.Dispose();
        Engine.Tap = null;
        Capture?.Dispose();
        Engine.Dispose();
    }

    private static WavCaptureTap OpenCapture(AudioHostOptions options, AudioEngine engine)
    {
        try
        {
            // Headless, the offline renderer outruns the disk; waiting for it keeps every frame.
            return new WavCaptureTap(options.CapturePath!, engine.SampleRate) { Lossless = options.Headless };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            engine.Dispose();
            throw new IOException($"cannot write the audio capture '{options.CapturePath}': {e.Message}", e);
        }
    }

    // The library reads its settings once, when first called, from a file named by the environment.
    private static string? WriteDevicePeriod(AudioHostOptions options)
    {
        if (options.DevicePeriodFrames <= 0 || Environment.GetEnvironmentVariable("ALSOFT_CONF") is not null)
        {
            return null;
        }
        string path = Path.Combine(Path.GetTempPath(), $"tami-openal-{Environment.ProcessId}.conf");
        File.WriteAllText(path, $"[general]\nfrequency = {options.Configuration.SampleRate}\nperiod_size = {options.DevicePeriodFrames}\nperiods = 2\n");
        NativeEnvironment.Set("ALSOFT_CONF", path);
        return path;
    }

    private static IAudioDevice ChooseDevice(AudioHostOptions options)
    {
        if (options.Headless)
        {
            return new OfflineRenderer();
        }
        if (options.Mute)
        {
            return new NullAudioDevice();
        }
        string? settings = WriteDevicePeriod(options);
        OpenAlAudioDevice? card = OpenAlAudioDevice.TryOpen(out string? problem);
        if (settings is not null)
        {
            File.Delete(settings);
        }
        if (card is not null)
        {
            return card;
        }
        EngineLog.Warning($"Audio: {problem}; playing silently");
        return new NullAudioDevice();
    }
}
