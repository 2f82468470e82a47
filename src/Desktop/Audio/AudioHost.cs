using System;
using System.IO;
using System.Runtime;
using System.Threading;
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
        if (device is OpenAlAudioDevice)
        {
            // The mixer's thread is managed: a blocking full collection would stall it past the queue.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            WarmUpMixer();
        }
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
        string library = device is OpenAlAudioDevice opened
            ? $"; the library mixes {opened.UpdateFrames} frames at a time (asked for {options.DevicePeriodFrames})"
            : string.Empty;
        EngineLog.Info($"Audio: {device.Name}, {engine.SampleRate} Hz, {engine.BlockSize} frames a block{library}");
        var host = new AudioHost(engine, device, capture);
        engine.EventRaised += host.OnAudioEvent;
        return host;
    }

    // Off the main thread, so the first picture does not wait; done long before the first sound.
    private static void WarmUpMixer()
    {
        var thread = new Thread(() =>
        {
            try
            {
                int methods = MixerWarmUp.Prepare(typeof(AudioEngine).Assembly, typeof(AudioEngine).Namespace!)
                    + MixerWarmUp.Prepare(typeof(AudioHost).Assembly, typeof(AudioHost).Namespace!);
                EngineLog.Info($"Audio: {methods} methods of the mixer compiled ahead");
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or MemberAccessException)
            {
                EngineLog.Warning($"Audio: the mixer's code could not be compiled ahead ({e.Message}); it compiles as it plays");
            }
        })
        { IsBackground = true, Name = "Mixer warm-up" };
        thread.Start();
    }

    /// <summary>The game has started (its first picture is drawn): the card's queue may become as short as it can.</summary>
    public void StartIsOver()
    {
        if (Device is OpenAlAudioDevice card)
        {
            card.EndStart();
        }
    }

    /// <summary>Seconds the sound falls to silence over when the game ends.</summary>
    public const double ExitFadeSeconds = 0.01;

    /// <summary>How long the exit waits at most for the mixing thread to mix that fall.</summary>
    public static readonly TimeSpan ExitFadeTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The game's sound ends here, however the game was left: the output falls to silence, then the
    /// card plays out what it has queued before it closes (see <see cref="OpenAlAudioDevice"/>).
    /// </summary>
    public void Dispose()
    {
        Engine.EventRaised -= OnAudioEvent;
        if (Device is not OfflineRenderer && !Engine.FadeOut(ExitFadeSeconds, ExitFadeTimeout))
        {
            EngineLog.Warning($"Audio: the mixing thread did not mix the exit's fade within {ExitFadeTimeout.TotalMilliseconds:F0} ms; the sound may end with a click");
        }
        if (Device is not OfflineRenderer)
        {
            string details = Capture is null ? string.Empty : $"; the capture dropped {Capture.DroppedFrames} frames";
            if (Device is OpenAlAudioDevice card)
            {
                details += card.RealTimeThread ? "; mixed at real-time priority" : "; mixed at normal priority (real-time refused)";
                details += $" ({card.LibraryThreadsRaised} of the library's threads raised)";
                details += $"; the mixing thread's longest wait for a turn {card.LongestStallSeconds * 1000:F1} ms, longest block {card.LongestMixSeconds * 1000:F2} ms";
            }
            details += $"; the collector ran {GC.CollectionCount(0)} times, with every thread stopped for {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all";
            EngineLog.Info($"Audio: {Engine.Underruns} underruns over the run; output latency at the end {Engine.OutputLatency * 1000:F1} ms{details}");
        }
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

    private void OnAudioEvent(AudioEvent e)
    {
        // Without a card nothing is heard, so only the total at exit is worth a line.
        if (e.Kind != AudioEventKind.Underrun || Device is not OpenAlAudioDevice card)
        {
            return;
        }
        EngineLog.Warning(
            $"Audio: the output ran dry (underrun {e.Frames}, near {Engine.DspTime:F1} s of sound) after {card.LastStallSeconds * 1000:F1} ms without a block "
            + $"(our longest wait for a turn in it {card.LastStallTurnSeconds * 1000:F1} ms, the collector's pauses {card.LastStallCollectorSeconds * 1000:F1} ms); "
            + $"{card.QueuedBuffers} blocks now stay queued ({card.QueuedBuffers * 1000.0 * Engine.BlockSize / Engine.SampleRate:F1} ms)");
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
        string? problem = null;
        OpenAlAudioDevice? card = DeviceSettings.WithPeriod(
            options.Configuration.SampleRate, options.DevicePeriodFrames, () => OpenAlAudioDevice.TryOpen(options.DevicePeriodFrames, out problem));
        if (card is not null)
        {
            return card;
        }
        EngineLog.Warning($"Audio: {problem}; playing silently");
        return new NullAudioDevice();
    }
}
