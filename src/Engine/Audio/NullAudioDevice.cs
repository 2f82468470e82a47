using System.Diagnostics;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// Stands in for a sound card that is not there: a thread of its own pulls blocks at the pace a
/// card would and throws them away, so the clock and scheduled voices behave as with real output.
/// </summary>
public sealed class NullAudioDevice : ThreadedAudioDevice
{
    public NullAudioDevice()
        : base("null", "Audio mixer (null device)")
    {
    }

    protected override void Run(AudioEngine engine)
    {
        int rate = engine.SampleRate;
        int block = engine.BlockSize;
        int queue = engine.Configuration.QueueBlocks * block;
        var buffer = new float[block * 2];
        long origin = Stopwatch.GetTimestamp();
        long mixed = 0;
        while (Running)
        {
            long played = (long)((Stopwatch.GetTimestamp() - origin) * (double)rate / Stopwatch.Frequency);
            if (played > mixed)
            {
                // Fell behind: the imaginary card went silent; carry on from where it stands now.
                engine.ReportUnderrun();
                origin += (long)((played - mixed) * (double)Stopwatch.Frequency / rate);
                played = mixed;
            }
            while (mixed - played < queue)
            {
                engine.RenderBlock(buffer, (int)(mixed - played) + block);
                mixed += block;
            }
#pragma warning disable RS0030 // the device's own thread paces the mix against the imaginary card
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
    }
}
