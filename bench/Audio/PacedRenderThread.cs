using System;
using System.Diagnostics;
using System.Threading;
using Tami.Engine.Audio;

namespace Tami.Bench.Audio;

/// <summary>
/// A device whose thread renders as fast as it can up to a target frame the main thread moves
/// forward, so commands arrive while blocks are being mixed, as with a card. It times every block
/// and counts the bytes its own thread allocates.
/// </summary>
internal sealed class PacedRenderThread : ThreadedAudioDevice
{
    private readonly long[] _blockTicks;
    private readonly long _warmupBlocks;
    private long _target;
    private long _rendered;

    public PacedRenderThread(int maxBlocks, int warmupBlocks)
        : base("paced bench thread", "bench audio")
    {
        _blockTicks = new long[maxBlocks];
        _warmupBlocks = warmupBlocks;
    }

    public long Rendered => Volatile.Read(ref _rendered);

    public long BlocksTimed { get; private set; }

    public long AllocatedBytes { get; private set; }

    public ReadOnlySpan<long> BlockTicks => _blockTicks.AsSpan(0, (int)BlocksTimed);

    public void Advance(long targetFrames) => Volatile.Write(ref _target, targetFrames);

    /// <summary>Waits until every whole block up to <paramref name="frames"/> is mixed.</summary>
    public void WaitFor(long frames, int block)
    {
        var spin = new SpinWait();
        while (Rendered + block <= frames)
        {
            spin.SpinOnce(-1);
        }
    }

    protected override void Run(AudioEngine engine)
    {
        int block = engine.BlockSize;
        var buffer = new float[block * 2];
        long blocks = 0;
        long allocatedAtWarmup = 0;
        var spin = new SpinWait();
        while (Running)
        {
            if (_rendered + block > Volatile.Read(ref _target))
            {
                spin.SpinOnce(-1);
                continue;
            }
            if (blocks == _warmupBlocks)
            {
                allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            }
            long start = Stopwatch.GetTimestamp();
            engine.RenderBlock(buffer, 0);
            long ticks = Stopwatch.GetTimestamp() - start;
            if (blocks >= _warmupBlocks && BlocksTimed < _blockTicks.Length)
            {
                _blockTicks[BlocksTimed++] = ticks;
            }
            blocks++;
            Volatile.Write(ref _rendered, _rendered + block);
        }
        AllocatedBytes = blocks > _warmupBlocks ? GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup : 0;
    }
}
