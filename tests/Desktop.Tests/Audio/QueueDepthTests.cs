using Tami.Desktop.Audio;
using Xunit;

namespace Tami.Desktop.Tests.Audio;

public sealed class QueueDepthTests
{
    private const long Quiet = 100;

    [Fact]
    public void UnderrunsDeepenTheQueueUpToItsCapacityAndQuietStretchesGiveItBackToWhereItStarted()
    {
        var depth = new QueueDepth(initial: 4, Quiet, now: 0);
        for (int i = 0; i < QueueDepth.MaxGrowth + 3; i++)
        {
            depth.OnUnderrun(now: i);
        }
        Assert.Equal(depth.Capacity, depth.Target);

        Assert.False(depth.TryShrink(now: 10 + Quiet - 1));
        long now = 10 + Quiet;
        int shrinks = 0;
        while (depth.TryShrink(now))
        {
            shrinks++;
            Assert.False(depth.TryShrink(now + Quiet - 1));
            now += Quiet;
        }
        Assert.Equal(QueueDepth.MaxGrowth, shrinks);
        Assert.Equal(4, depth.Target);
        Assert.False(depth.TryShrink(now + (10 * Quiet)));
    }

    [Fact]
    public void AShrinkThatAnUnderrunSoonFollowsDoublesTheNextWaitAndALongQuietResetsIt()
    {
        var depth = new QueueDepth(initial: 4, Quiet, now: 0);
        depth.OnUnderrun(now: 0);
        depth.OnUnderrun(now: 1);
        Assert.True(depth.TryShrink(now: 1 + Quiet));

        // The shallower queue ran dry again at once: it took a block back and waits twice as long.
        depth.OnUnderrun(now: 2 + Quiet);
        Assert.Equal(6, depth.Target);
        Assert.Equal(2 * Quiet, depth.QuietTicks);
        Assert.False(depth.TryShrink(now: 2 + (2 * Quiet)));
        Assert.True(depth.TryShrink(now: 2 + (3 * Quiet)));

        // Long after the last change an underrun is a new stall, not the shrink's fault.
        long later = 2 + (10 * Quiet);
        depth.OnUnderrun(later);
        Assert.Equal(Quiet, depth.QuietTicks);
        Assert.True(depth.TryShrink(later + Quiet));
    }

    [Fact]
    public void TheStartsHeadroomStaysThroughQuietStretchesAndGoesAtOnceWhenTheStartIsOver()
    {
        var depth = new QueueDepth(initial: 4, Quiet, now: 0, startHeadroom: 6);
        Assert.Equal(10, depth.Target);
        Assert.Equal(4 + 6 + QueueDepth.MaxGrowth, depth.Capacity);

        // A stall deeper than the headroom still grows the queue; quiet gives back only that growth.
        depth.OnUnderrun(now: 5);
        Assert.Equal(11, depth.Target);
        Assert.True(depth.TryShrink(now: 5 + Quiet));
        Assert.False(depth.TryShrink(now: 5 + (10 * Quiet)));
        Assert.Equal(10, depth.Target);

        depth.OnUnderrun(now: 20 * Quiet);
        depth.EndHeadroom(now: (20 * Quiet) + 1);
        Assert.Equal((5, 0), (depth.Target, depth.Headroom));
        depth.EndHeadroom(now: (20 * Quiet) + 2);
        Assert.Equal(5, depth.Target);
        Assert.True(depth.TryShrink(now: (21 * Quiet) + 1));
        Assert.Equal(4, depth.Target);
    }

    [Fact]
    public void TheWaitAfterRepeatedFailedShrinksStopsGrowing()
    {
        var depth = new QueueDepth(initial: 4, Quiet, now: 0);
        long now = 0;
        depth.OnUnderrun(now);
        for (int i = 0; i < 10; i++)
        {
            now += depth.QuietTicks;
            Assert.True(depth.TryShrink(now));
            depth.OnUnderrun(++now);
        }
        Assert.Equal(16 * Quiet, depth.QuietTicks);
    }
}
