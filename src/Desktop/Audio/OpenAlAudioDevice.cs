using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Threading;
using Tami.Engine.Audio;

namespace Tami.Desktop.Audio;

/// <summary>
/// The sound card through OpenAL Soft's buffer queue. Our own thread renders blocks and queues
/// them on one streaming source; OpenAL plays them. As long as more is queued than the longest
/// pause our side can suffer, a garbage collection does not starve the card. A source that ran
/// dry stops; it is counted as an underrun and restarted, and the queue deepens by a block until
/// a quiet stretch gives it back (<see cref="QueueDepth"/>). What held the thread before each
/// underrun is kept for the log: how long the queue went without a block, and how much of that
/// the collector had every managed thread stopped. A stop lets the queue play out (bounded by its
/// length) rather than cutting it, so the host's fade at exit is heard to its end.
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
    private readonly int _periodFrames;
    private long _lastStallTicks;
    private long _lastStallCollectorTicks;
    private long _longestStallTicks;
    private long _longestMixTicks;
    private long _lastStallTurnTicks;

    /// <summary>Seconds without an underrun after which the queue shrinks by a block, down to where it started.</summary>
    public const double QuietSeconds = 15;

    /// <summary>Blocks queued beyond the usual while the game starts (see <see cref="QueueDepth"/>).</summary>
    public const int StartHeadroomBlocks = 6;

    /// <summary>Seconds the headroom stays once the host says the start is over: the first picture's garbage goes in them.</summary>
    public const double SettleSeconds = 3;

    /// <summary>Seconds after which the headroom goes even if no host says the start is over.</summary>
    public const double LongestStartSeconds = 30;

    /// <summary>Seconds a stop waits beyond the queue's own length for the card to play it out.</summary>
    public const double PlayOutSlackSeconds = 0.02;

    // When the start's headroom goes, in stopwatch ticks; 0 until the host says.
    private long _startEndsAt;

    private OpenAlAudioDevice(IntPtr device, int periodFrames)
    {
        _device = device;
        _periodFrames = periodFrames;
        _deviceName = OpenAl.DeviceName(device) ?? "default";
    }

    public string Name => $"OpenAL ({_deviceName})";

    /// <summary>What the library reported last as the delay from its mix to the speaker.</summary>
    public double DeviceLatencySeconds => Interlocked.Read(ref _latencyNanoseconds) / 1e9;

    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>Frames the library mixes in one go (from the refresh rate it reports once started).</summary>
    public int UpdateFrames { get; private set; }

    /// <summary>Buffers of one block each kept queued.</summary>
    public int QueuedBuffers => _queuedBuffers;

    /// <summary>How long the queue went without a block before the last underrun was seen, in seconds.</summary>
    public double LastStallSeconds => Interlocked.Read(ref _lastStallTicks) / (double)Stopwatch.Frequency;

    /// <summary>How much of <see cref="LastStallSeconds"/> the collector had the managed threads stopped.</summary>
    public double LastStallCollectorSeconds => Interlocked.Read(ref _lastStallCollectorTicks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>The longest the thread waited for a turn within <see cref="LastStallSeconds"/>, in seconds.</summary>
    public double LastStallTurnSeconds => Interlocked.Read(ref _lastStallTurnTicks) / (double)Stopwatch.Frequency;

    /// <summary>The longest the thread went without a turn over the run, in seconds.</summary>
    public double LongestStallSeconds => Interlocked.Read(ref _longestStallTicks) / (double)Stopwatch.Frequency;

    /// <summary>The longest one block took to mix over the run, in seconds.</summary>
    public double LongestMixSeconds => Interlocked.Read(ref _longestMixTicks) / (double)Stopwatch.Frequency;

    /// <summary>Opens the default output, or returns none with the reason (no library, no card).</summary>
    /// <param name="periodFrames">The mixing period asked of the library; 0 leaves its own.</param>
    public static OpenAlAudioDevice? TryOpen(int periodFrames, out string? problem)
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
            return new OpenAlAudioDevice(device, periodFrames);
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
        HashSet<int> before = ThreadScheduling.Threads();
        fixed (int* attributes = DeviceAttributes.Build(engine.SampleRate, _periodFrames))
        {
            _context = OpenAl.alcCreateContext(_device, attributes);
        }
        if (_context == IntPtr.Zero)
        {
            throw new InvalidOperationException($"OpenAL could not create a context at {engine.SampleRate} Hz");
        }
        int refresh;
        OpenAl.alcGetIntegerv(_device, OpenAl.AlcRefresh, 1, &refresh);
        UpdateFrames = DeviceAttributes.UpdateFrames(engine.SampleRate, refresh, engine.BlockSize);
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

    /// <summary>Called by the host once the game has started (its first picture drawn): the start's headroom goes a little later.</summary>
    public void EndStart() =>
        Interlocked.CompareExchange(ref _startEndsAt, Stopwatch.GetTimestamp() + (long)(SettleSeconds * Stopwatch.Frequency), 0);

    private bool StartIsOver(long now, long startedAt)
    {
        long ends = Interlocked.Read(ref _startEndsAt);
        return (ends != 0 && now >= ends) || now - startedAt >= (long)(LongestStartSeconds * Stopwatch.Frequency);
    }

    /// <summary>Whether the system let the mixing thread run ahead of ordinary work (see <see cref="ThreadScheduling"/>).</summary>
    public bool RealTimeThread => _realTime;

    /// <summary>How many of the library's own threads the system let run at real-time priority.</summary>
    public int LibraryThreadsRaised { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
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
        int update = UpdateFrames;
        long startedAt = Stopwatch.GetTimestamp();
        var depth = new QueueDepth(
            Math.Max(engine.Configuration.QueueBlocks, (update + block - 1) / block + 1) + 1,
            (long)(QuietSeconds * Stopwatch.Frequency),
            startedAt,
            StartHeadroomBlocks);
        int count = depth.Capacity;
        _queuedBuffers = depth.Target;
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
        long turn = Stopwatch.GetTimestamp();
        // When the queue last took a block, and the collector's total pause then.
        long fed = turn;
        long pausedWhenFed = GC.GetTotalPauseDuration().Ticks;
        // Our longest wait for a turn since then: when it is short, the library took nothing for a
        // while and then all at once (a writer that fell behind catching up), not we that were late.
        long longestTurnSinceFed = 0;

        while (_running)
        {
            long now = Stopwatch.GetTimestamp();
            if (now - turn > _longestStallTicks)
            {
                Interlocked.Exchange(ref _longestStallTicks, now - turn);
            }
            longestTurnSinceFed = Math.Max(longestTurnSinceFed, now - turn);
            turn = now;
            if (depth.Headroom > 0 && StartIsOver(now, startedAt))
            {
                depth.EndHeadroom(now);
                _queuedBuffers = depth.Target;
            }
            freeCount += UnqueueProcessed(source, free + freeCount);
            bool cleared = false;
            // Only the target is kept in flight; the other buffers wait for growth.
            while (count - freeCount < depth.Target)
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
                long mixStart = Stopwatch.GetTimestamp();
                engine.RenderBlock(mix, (int)ahead + block);
                long mixing = Stopwatch.GetTimestamp() - mixStart;
                if (mixing > _longestMixTicks)
                {
                    Interlocked.Exchange(ref _longestMixTicks, mixing);
                }
                uint buffer = free[--freeCount];
                Upload(buffer, format, useFloat, mix, pcm, rate);
                OpenAl.alSourceQueueBuffers(source, 1, &buffer);
                if (started && !cleared && State(source) != OpenAl.Playing)
                {
                    NoteStall(fed, pausedWhenFed, Math.Max(longestTurnSinceFed, Stopwatch.GetTimestamp() - turn));
                    // It ran dry before this block arrived, so everything queued ahead of it has
                    // played; a restart would play that again from the top of the queue.
                    int stale = count - freeCount - 1;
                    if (stale > 0)
                    {
                        OpenAl.alSourceUnqueueBuffers(source, stale, free + freeCount);
                        freeCount += stale;
                    }
                    cleared = true;
                }
                fed = Stopwatch.GetTimestamp();
                pausedWhenFed = GC.GetTotalPauseDuration().Ticks;
                longestTurnSinceFed = 0;
            }
            if (State(source) != OpenAl.Playing)
            {
                if (started)
                {
                    if (!cleared)
                    {
                        NoteStall(fed, pausedWhenFed, Math.Max(longestTurnSinceFed, Stopwatch.GetTimestamp() - turn));
                        freeCount += UnqueueProcessed(source, free + freeCount);
                    }
                    Interlocked.Increment(ref _underruns);
                    depth.OnUnderrun(now);
                    _queuedBuffers = depth.Target;
                    engine.ReportUnderrun();
                }
                OpenAl.alSourcePlay(source);
                started = true;
            }
            else if (depth.TryShrink(now))
            {
                // The queue drains by one block on its own; nothing is skipped.
                _queuedBuffers = depth.Target;
            }
#pragma warning disable RS0030 // the device's own thread paces the mix against the card's queue
            Thread.Sleep(1);
#pragma warning restore RS0030
        }

        PlayOut(source, count - freeCount, block, rate);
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

    /// <summary>
    /// Lets the blocks still queued play to their end, for no longer than they last and a little:
    /// a stop cuts the sound mid-wave (a click), and at the end of a run they hold its fall to silence.
    /// </summary>
    private static void PlayOut(uint source, int queued, int block, int rate)
    {
        long until = Stopwatch.GetTimestamp() + (long)((((double)queued * block / rate) + PlayOutSlackSeconds) * Stopwatch.Frequency);
        while (State(source) == OpenAl.Playing && Stopwatch.GetTimestamp() < until)
        {
#pragma warning disable RS0030 // the device's own thread waits for the card to play its queue out
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
    }

    private void NoteStall(long fed, long pausedWhenFed, long longestTurn)
    {
        Interlocked.Exchange(ref _lastStallTurnTicks, longestTurn);
        Interlocked.Exchange(ref _lastStallTicks, Stopwatch.GetTimestamp() - fed);
        Interlocked.Exchange(ref _lastStallCollectorTicks, GC.GetTotalPauseDuration().Ticks - pausedWhenFed);
    }

    private static int State(uint source)
    {
        OpenAl.alGetSourcei(source, OpenAl.SourceState, out int state);
        return state;
    }

    // A stopped source counts every buffer it holds as processed.
    private static int UnqueueProcessed(uint source, uint* into)
    {
        OpenAl.alGetSourcei(source, OpenAl.BuffersProcessed, out int processed);
        if (processed > 0)
        {
            OpenAl.alSourceUnqueueBuffers(source, processed, into);
        }
        return processed;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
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
