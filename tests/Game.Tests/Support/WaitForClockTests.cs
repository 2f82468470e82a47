using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Rhythm;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class WaitForClockTests : RuntimeTest
{
    [Fact]
    public void ARoutineResumesInTheFirstFrameThatReachesTheTimeAndAPastTimeDoesNotWait()
    {
        var clock = new ManualClock();
        var host = new GameObject("h").AddComponent<Host>();
        int stage = 0;
        host.StartRoutine(Script());
        Assert.Equal(1, stage);
        Loop.Run(2);
        Assert.Equal(1, stage);
        clock.Clock = 5.0;
        Loop.Run(1);
        Assert.Equal(3, stage);

        System.Collections.IEnumerator Script()
        {
            yield return new WaitForClock<double>(clock, -1.0);
            stage = 1;
            yield return new WaitForClock<double>(clock, 5.0);
            stage = 2;
            yield return new WaitForClock<double>(clock, 4.0);
            stage = 3;
        }
    }

    private sealed class ManualClock : IClock<double>
    {
        public double Clock { get; set; }
    }

    private sealed class Host : Behaviour
    {
    }
}
