using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// The output clock shared by the audio thread (sole writer) and the main thread (reader).
/// A versioned read: the writer makes the version odd while it writes, and a reader retries
/// until it saw the same even version before and after copying the fields.
/// </summary>
internal sealed class AudioClock
{
    private int _version;
    private long _heardFrame;
    private double _dspTime;
    private long _timestamp;
    private int _latencyFrames;
    private int _sampleRate;

    public void Publish(long heardFrame, double dspTime, long timestamp, int latencyFrames, int sampleRate)
    {
        int v = _version;
        Volatile.Write(ref _version, v + 1);
        Interlocked.MemoryBarrier();
        _heardFrame = heardFrame;
        _dspTime = dspTime;
        _timestamp = timestamp;
        _latencyFrames = latencyFrames;
        _sampleRate = sampleRate;
        Volatile.Write(ref _version, v + 2);
    }

    public AudioClockReading Read()
    {
        var spin = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref _version);
            if ((before & 1) == 0)
            {
                long heard = _heardFrame;
                double dsp = _dspTime;
                long stamp = _timestamp;
                int latency = _latencyFrames;
                int rate = _sampleRate;
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _version) == before)
                {
                    return new AudioClockReading(heard, dsp, stamp, latency, rate);
                }
            }
            spin.SpinOnce();
        }
    }
}
