using System;
using System.Diagnostics.CodeAnalysis;
using System.Threading;

namespace Tami.Engine.Video;

/// <summary>
/// Runs one reader on a decode thread of its own: prepares it (film facts and the whole sound
/// track), then decodes pictures ahead into a small ring, restarting the reader where a seek asks.
/// The main thread only reads flags and takes pictures from the ring, so it never waits on decoding.
/// </summary>
public sealed class VideoSource : IDisposable
{
    /// <summary>Pictures decoded ahead: enough to ride out a slow frame of the decoder, few enough to stay small.</summary>
    public const int RingSlots = 4;

    private readonly IVideoReader _reader;
    private readonly int _sampleRate;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private VideoInfo? _info;
    private volatile VideoFrameRing? _ring;
    private string? _failure;
    private long _requestedFrame;
    private long _epoch;
    private long _progress = -1;
    private volatile bool _disposed;
    private volatile bool _looping;

    public VideoSource(IVideoReader reader, int sampleRate, string name)
    {
        _reader = reader;
        _sampleRate = sampleRate;
        _thread = new Thread(Run) { IsBackground = true, Name = "video " + name };
        _thread.Start();
    }

    /// <summary>Set once the film's facts and sound are known and pictures are on their way.</summary>
    public VideoInfo? Info => Volatile.Read(ref _info);

    /// <summary>Why the film cannot be shown, once that is known.</summary>
    public string? Failure => Volatile.Read(ref _failure);

    /// <summary>The seek the ring's wanted pictures belong to.</summary>
    public long Epoch => Volatile.Read(ref _epoch);

    /// <summary>Pictures decoded since the start, for measurements.</summary>
    public long FramesDecoded { get; private set; }

    /// <summary>The last frame decoded since the latest seek, or -1.</summary>
    public long DecodedUpTo
    {
        get
        {
            long progress = Volatile.Read(ref _progress);
            return progress >= 0 && progress >> 40 == (Epoch & 0xFFFFFF) ? progress & ((1L << 40) - 1) : -1;
        }
    }

    /// <summary>
    /// A looping source runs on from the last frame into the first without a seek: frame numbers go
    /// on counting (pass × frame count + frame), so the pictures of the next pass queue up in time.
    /// </summary>
    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Every slot of the ring holds a picture the main thread has not let go.</summary>
    public bool RingFull => _ring is VideoFrameRing ring && ring.Count >= ring.Capacity;

    /// <summary>Asks for pictures from frame <paramref name="frame"/> on; older ones are passed over.</summary>
    public void Seek(long frame)
    {
        Volatile.Write(ref _requestedFrame, Math.Max(0, frame));
        Interlocked.Increment(ref _epoch);
        _ring?.Clear();
        _wake.Set();
    }

    /// <summary>The picture for frame <paramref name="wanted"/> (see <see cref="VideoFrameRing.Acquire"/>).</summary>
    public long Acquire(long wanted, out byte[]? data)
    {
        data = null;
        return _ring is VideoFrameRing ring && Info is not null ? ring.Acquire(wanted, Epoch, out data) : -1;
    }

    public void Dispose()
    {
        _disposed = true;
        _wake.Set();
        // The thread owns the reader; disposing it here ends a read that would otherwise block.
        _reader.Dispose();
    }

    [SuppressMessage("Design", "CA1031", Justification = "Whatever a decoder throws ends this film only; the player shows its fallback.")]
    private void Run()
    {
        try
        {
            VideoInfo info = _reader.Prepare(_sampleRate);
            _ring = new VideoFrameRing(RingSlots, info.FrameBytes);
            Volatile.Write(ref _info, info);
            Decode(_ring);
        }
        catch (Exception e) when (!_disposed)
        {
            Volatile.Write(ref _failure, e.Message);
        }
        catch (Exception)
        {
            // Disposed while reading: nothing is waiting for this film any more.
        }
    }

    private void Decode(VideoFrameRing ring)
    {
        long frames = Math.Max(1, Info!.FrameCount);
        while (!_disposed)
        {
            long epoch = Epoch;
            long index = Volatile.Read(ref _requestedFrame);
            _wake.Reset();
            StartAt(index % frames);
            long runStart = index;
            bool ended = false;
            while (!_disposed && epoch == Epoch)
            {
                byte[]? slot = ring.FreeSlot();
                if (slot is null)
                {
                    ring.WaitForSpace(20);
                    continue;
                }
                if (!_reader.ReadFrame(slot))
                {
                    if (_looping && index > runStart)
                    {
                        _reader.Stop();
                        StartAt(0);
                        runStart = index;
                        continue;
                    }
                    ended = true;
                    break;
                }
                ring.Publish(index, epoch);
                Volatile.Write(ref _progress, ((epoch & 0xFFFFFF) << 40) | index);
                index++;
                FramesDecoded++;
            }
            _reader.Stop();
            if (ended)
            {
                // The film is over until the player seeks again.
                while (!_disposed && epoch == Epoch)
                {
                    _wake.Wait(100);
                }
            }
        }
    }

    private void StartAt(long frame)
    {
        _reader.Start(frame);
        if (_looping)
        {
            _reader.Expect(0);
        }
    }
}
