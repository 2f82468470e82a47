using System;
using System.IO;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// Records what the mixer produced into a WAV file. The audio thread only copies each block into
/// a preallocated ring; a writer thread of its own moves it to disk. If the disk falls behind by
/// more than the ring holds, frames are dropped and counted rather than stalling the mixer. A write
/// that fails (a full disk) ends the recording and is kept in <see cref="Failure"/>; the game plays on.
/// </summary>
public sealed class WavCaptureTap : IAudioTap, IDisposable
{
    private readonly WavWriter _writer;
    private readonly float[] _ring;
    private readonly Thread _thread;
    private long _written;
    private long _read;
    private long _droppedFrames;
    private volatile bool _closing;
    private volatile string? _failure;

    /// <param name="seconds">How much sound the ring holds before frames are dropped.</param>
    public WavCaptureTap(string path, int sampleRate, WavSampleFormat format = WavSampleFormat.Float32, double seconds = 4)
    {
        _writer = WavWriter.Create(path, 2, sampleRate, format);
        _ring = new float[Math.Max(4096, (int)(sampleRate * seconds) * 2)];
        _thread = new Thread(Drain) { IsBackground = true, Name = "Audio capture writer" };
        _thread.Start();
    }

    public long DroppedFrames => Interlocked.Read(ref _droppedFrames);

    /// <summary>
    /// Wait for the writer instead of dropping frames when the ring is full. Only for devices that
    /// render faster than real time (the offline renderer), where a wait costs nothing but speed.
    /// </summary>
    public bool Lossless { get; init; }

    public long FramesWritten => _writer.FramesWritten;

    /// <summary>Why the file stopped being written, or null while all is well; the file is then incomplete.</summary>
    public string? Failure => _failure;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        // A capture holds one rate; blocks at another rate after a reset are not recorded, nor any after a failed write.
        if (sampleRate != _writer.SampleRate || _failure is not null)
        {
            Interlocked.Add(ref _droppedFrames, interleavedStereo.Length / 2);
            return;
        }
        long written = _written;
        long free = _ring.Length - (written - Volatile.Read(ref _read));
        while (Lossless && interleavedStereo.Length > free && interleavedStereo.Length <= _ring.Length && _failure is null)
        {
#pragma warning disable RS0030 // a lossless capture holds the audio thread until the writer has room
            Thread.Sleep(1);
#pragma warning restore RS0030
            free = _ring.Length - (written - Volatile.Read(ref _read));
        }
        if (interleavedStereo.Length > free)
        {
            Interlocked.Add(ref _droppedFrames, interleavedStereo.Length / 2);
            return;
        }
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            _ring[(written + i) % _ring.Length] = interleavedStereo[i];
        }
        Volatile.Write(ref _written, written + interleavedStereo.Length);
    }

    /// <summary>Writes what is still buffered and completes the file.</summary>
    public void Dispose()
    {
        if (_closing)
        {
            return;
        }
        _closing = true;
        _thread.Join();
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            _failure ??= e.Message;
        }
    }

    private void Drain()
    {
        try
        {
            DrainUntilClosed();
        }
        catch (IOException e)
        {
            _failure = e.Message;
        }
    }

    private void DrainUntilClosed()
    {
        while (true)
        {
            bool closing = _closing;
            long available = Volatile.Read(ref _written);
            long read = _read;
            while (read < available)
            {
                int start = (int)(read % _ring.Length);
                int n = (int)Math.Min(available - read, _ring.Length - start);
                _writer.Write(_ring.AsSpan(start, n));
                read += n;
                Volatile.Write(ref _read, read);
            }
            if (closing)
            {
                return;
            }
            // Polled rather than signalled: waking a waiter could block the audio thread.
#pragma warning disable RS0030 // the writer's own thread polls the ring
            Thread.Sleep(10);
#pragma warning restore RS0030
        }
    }
}
