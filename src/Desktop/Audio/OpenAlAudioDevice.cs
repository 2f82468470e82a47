using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Tami.Engine.Audio;

namespace Tami.Desktop.Audio;

/// <summary>
/// The sound card through OpenAL Soft's buffer queue. Our own thread renders blocks and queues
/// them on one streaming source; OpenAL plays them. As long as more is queued than the longest
/// pause our side can suffer, a garbage collection does not starve the card. A source that ran
/// dry stops; it is counted as an underrun and restarted, and from then on one more block stays
/// queued (up to <see cref="MaxGrowth"/> more than at the start), trading a little latency for
/// no further gaps. After <see cref="QuietSeconds"/> without one it gives a block back, so a
/// stall at start-up does not cost latency for the rest of the session.
/// </summary>
public sealed unsafe class OpenAlAudioDevice : IAudioDevice
{
    private readonly IntPtr _device;
    private readonly string _deviceName;
    private IntPtr _context;
    private Thread? _thread;
    private volatile bool _running;
    private long _underruns;
    private long _latencyNanoseconds;
    private volatile int _queuedBuffers;
    private volatile bool _realTime;

    /// <summary>Blocks the queue may grow by after underruns.</summary>
    public const int MaxGrowth = 8;

    /// <summary>Seconds without an underrun after which the queue shrinks by a block, down to where it started.</summary>
    public const double QuietSeconds = 60;

    private OpenAlAudioDevice(IntPtr device)
    {
        _device = device;
        _deviceName = OpenAl.DeviceName(device) ?? "default";
    }

    public string Name => $"OpenAL ({_deviceName})";

    /// <summary>What the library reported last as the delay from its mix to the speaker.</summary>
    public double DeviceLatencySeconds => Interlocked.Read(ref _latencyNanoseconds) / 1e9;

    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>Frames the library mixes in one go (from its refresh rate).</summary>
    public int UpdateFrames { get; private set; }

    /// <summary>Buffers of one block each kept queued.</summary>
    public int QueuedBuffers => _queuedBuffers;

    /// <summary>Opens the default output, or returns none with the reason (no library, no card).</summary>
    public static OpenAlAudioDevice? TryOpen(out string? problem)
    {
        try
        {
            IntPtr device = OpenAl.alcOpenDevice(null);
            if (device == IntPtr.Zero)
            {
                problem = "OpenAL found no output device";
                return null;
            }
            problem = null;
            return new OpenAlAudioDevice(device);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"OpenAL is not available: {e.Message}";
            return null;
        }
    }

    public void Start(AudioEngine engine)
    {
        Stop();
        int* attributes = stackalloc int[] { OpenAl.AlcFrequency, engine.SampleRate, OpenAl.AlcRefresh, Math.Max(1, engine.SampleRate / engine.BlockSize), 0 };
        HashSet<int> before = ThreadScheduling.Threads();
        _context = OpenAl.alcCreateContext(_device, attributes);
        if (_context == IntPtr.Zero)
        {
            throw new InvalidOperationException($"OpenAL could not create a context at {engine.SampleRate} Hz");
        }
        // The library's mixing thread starts with the context and runs at ordinary priority.
        LibraryThreadsRaised = ThreadScheduling.TryRaiseNativeThreadsSince(before);
        _running = true;
        _thread = new Thread(() => Run(engine))
        {
            IsBackground = true,
            Name = "Audio mixer (OpenAL)",
            Priority = ThreadPriority.Highest,
        };
        _thread.Start();
    }

    public void Stop()
    {
        _running = false;
        _thread?.Join();
        _thread = null;
        if (_context != IntPtr.Zero)
        {
            OpenAl.alcDestroyContext(_context);
            _context = IntPtr.Zero;
        }
    }

    public void Dispose()
    {
        Stop();
        OpenAl.alcCloseDevice(_device);
    }

    /// <summary>Whether the system let the mixing thread run ahead of ordinary work (see <see cref="ThreadScheduling"/>).</summary>
    public bool RealTimeThread => _realTime;

    /// <summary>How many of the library's own threads the system let run at real-time priority.</summary>
    public int LibraryThreadsRaised { get; private set; }

    private void Run(AudioEngine engine)
    {
        // A busy machine otherwise lets the thread wait longer than the queue lasts.
        _realTime = ThreadScheduling.TryRaiseCurrentThread();
        bool threadContext = OpenAl.alcIsExtensionPresent(_device, "ALC_EXT_thread_local_context");
        // Our own context only on this thread, so a host that also uses OpenAL keeps its own.
        if (threadContext ? !OpenAl.alcSetThreadContext(_context) : !OpenAl.alcMakeContextCurrent(_context))
        {
            return;
        }
        int block = engine.BlockSize;
        int rate = engine.SampleRate;
        // The library mixes a whole update at a time: keep more than one update queued, or it
        // drains the queue in one go and the source stops.
        int refresh;
        OpenAl.alcGetIntegerv(_device, OpenAl.AlcRefresh, 1, &refresh);
        int update = refresh > 0 ? (rate + refresh - 1) / refresh : block;
        UpdateFrames = update;
        int target = Math.Max(engine.Configuration.QueueBlocks, (update + block - 1) / block + 1) + 1;
        int initial = target;
        int count = target + MaxGrowth;
        long quiet = (long)(QuietSeconds * Stopwatch.Frequency);
        long lastChange = Stopwatch.GetTimestamp();
        _queuedBuffers = target;
        bool useFloat = OpenAl.alIsExtensionPresent("AL_EXT_FLOAT32");
        int format = useFloat ? OpenAl.alGetEnumValue("AL_FORMAT_STEREO_FLOAT32") : OpenAl.FormatStereo16;
        bool latencyExtension = OpenAl.alIsExtensionPresent("AL_SOFT_source_latency");
        var mix = new float[block * 2];
        var pcm = new short[block * 2];
        uint source;
        uint* buffers = stackalloc uint[count];
        uint* free = stackalloc uint[count];
        OpenAl.alGenSources(1, &source);
        OpenAl.alGenBuffers(count, buffers);
        if (OpenAl.alIsExtensionPresent("AL_SOFT_direct_channels"))
        {
            // Stereo frames go to the speakers untouched: no virtualisation, no panning.
            OpenAl.alSourcei(source, OpenAl.DirectChannelsSoft, 1);
        }
        int freeCount = count;
        for (int i = 0; i < count; i++)
        {
            free[i] = buffers[i];
        }
        bool started = false;
        long* offsetLatency = stackalloc long[2];

        while (_running)
        {
            OpenAl.alGetSourcei(source, OpenAl.BuffersProcessed, out int processed);
            if (processed > 0)
            {
                OpenAl.alSourceUnqueueBuffers(source, processed, free + freeCount);
                freeCount += processed;
            }
            // Only the target is kept in flight; the other buffers wait for growth.
            while (count - freeCount < target)
            {
                OpenAl.alGetSourcei(source, OpenAl.BuffersQueued, out int queued);
                long played = 0;
                long latency = 0;
                if (latencyExtension)
                {
                    OpenAl.alGetSourcei64vSOFT(source, OpenAl.SampleOffsetLatencySoft, offsetLatency);
                    played = offsetLatency[0] >> 32;
                    latency = offsetLatency[1];
                    Interlocked.Exchange(ref _latencyNanoseconds, latency);
                }
                else
                {
                    OpenAl.alGetSourcei(source, OpenAl.SampleOffset, out int offset);
                    played = offset;
                }
                long ahead = queued * (long)block - played + latency * rate / 1_000_000_000L;
                engine.RenderBlock(mix, (int)ahead + block);
                uint buffer = free[--freeCount];
                Upload(buffer, format, useFloat, mix, pcm, rate);
                OpenAl.alSourceQueueBuffers(source, 1, &buffer);
            }
            OpenAl.alGetSourcei(source, OpenAl.SourceState, out int state);
            if (state != OpenAl.Playing)
            {
                if (started)
                {
                    Interlocked.Increment(ref _underruns);
                    if (target < count)
                    {
                        target++;
                        _queuedBuffers = target;
                    }
                    lastChange = Stopwatch.GetTimestamp();
                    engine.ReportUnderrun();
                }
                OpenAl.alSourcePlay(source);
                started = true;
            }
            else if (target > initial && Stopwatch.GetTimestamp() - lastChange > quiet)
            {
                // The queue drains by one block on its own; nothing is skipped.
                target--;
                _queuedBuffers = target;
                lastChange = Stopwatch.GetTimestamp();
            }
#pragma warning disable RS0030 // the device's own thread paces the mix against the card's queue
            Thread.Sleep(1);
#pragma warning restore RS0030
        }

        OpenAl.alSourceStop(source);
        OpenAl.alGetSourcei(source, OpenAl.BuffersProcessed, out int left);
        if (left > 0)
        {
            OpenAl.alSourceUnqueueBuffers(source, left, free);
        }
        OpenAl.alDeleteSources(1, &source);
        OpenAl.alDeleteBuffers(count, buffers);
        if (threadContext)
        {
            OpenAl.alcSetThreadContext(IntPtr.Zero);
        }
        else
        {
            OpenAl.alcMakeContextCurrent(IntPtr.Zero);
        }
    }

    private static void Upload(uint buffer, int format, bool useFloat, float[] mix, short[] pcm, int rate)
    {
        if (useFloat)
        {
            fixed (float* data = mix)
            {
                OpenAl.alBufferData(buffer, format, data, mix.Length * sizeof(float), rate);
            }
            return;
        }
        for (int i = 0; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(mix[i] * 32767f), short.MinValue, short.MaxValue);
        }
        fixed (short* data = pcm)
        {
            OpenAl.alBufferData(buffer, format, data, pcm.Length * sizeof(short), rate);
        }
    }
}
