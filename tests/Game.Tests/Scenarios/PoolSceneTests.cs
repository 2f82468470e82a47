using System.Linq;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Tests.Fixtures;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

public sealed class PoolSceneTests : ContentScenario
{
    public PoolSceneTests()
    {
        LifecycleProbe.Journal.Clear();
        ProbeBallPool.Clock = 0;
    }

    [Fact]
    public void ALoadedSceneRunsTheLifecycleParentFirstAndSkipsInactiveObjects()
    {
        Scene scene = LoadAdditive("PoolProbe");
        Loop.Run(1);

        Assert.Equal("Assets/Scenes/Tests/PoolProbe", scene.Path);
        Assert.Equal(-1, scene.BuildIndex);
        Assert.Equal(
            new[] { "parent:Awake", "parent:OnEnable", "child:Awake", "child:OnEnable", "parent:Start", "child:Start", "parent:Update", "child:Update" },
            LifecycleProbe.Journal.Take(8));
        Assert.DoesNotContain(LifecycleProbe.Journal, s => s.StartsWith("inactive", System.StringComparison.Ordinal));
        Assert.Equal("#202830FF", Camera.Main!.backgroundColor.ToHex());

        SceneManager.UnloadSceneAsync(scene);
        Loop.Run(1);
        Assert.Equal(new[] { "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy" }, LifecycleProbe.Journal.TakeLast(4));
    }

    [Fact]
    public void PooledCopiesAreNumberedRecycledAndLeaveThePoolWhenDestroyed()
    {
        LoadAdditive("PoolProbe");
        ProbeBallPool pool = ProbeBallPool.Instance!;
        Assert.NotNull(pool.probes);

        ProbeBall first = pool.Get(new Vector2(1, 2));
        ProbeBall second = pool.Get(Vector2.Zero);
        Assert.Equal("Ball 0", first.Name);
        Assert.Equal("Ball 1", second.Name);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);
        Assert.Equal("PoolProbe", first.GameObject.Scene.Name);

        first.releaseAt = 1.0;
        pool.Put(first);
        Assert.Equal(1, pool.WaitingCount);

        // Released at the first frame whose clock is strictly after 1.0 + 0.1.
        ProbeBallPool.Clock = 1.1;
        Loop.Run(1);
        Assert.Equal(0, pool.FreeCount);
        ProbeBallPool.Clock = 1.1000001;
        Loop.Run(1);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(first, pool.Get(Vector2.Zero));
        Assert.Equal(2, first.initializations);

        pool.Put(second);
        ProbeBallPool.Clock = 5;
        Loop.Run(1);
        Assert.Equal(1, pool.FreeCount);
        EngineObject.Destroy(second.GameObject);
        Loop.Run(1);
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal("Ball 2", pool.Get(Vector2.Zero).Name);
    }

    [Fact]
    public void AWaitingObjectIsKeptUntilItFinishesAndADuplicateKeyIsRefusedWithAnError()
    {
        LoadAdditive("PoolProbe");
        ProbeBallPool pool = ProbeBallPool.Instance!;
        ProbeBall ball = pool.Get(Vector2.Zero);
        ball.finished = false;
        ball.releaseAt = 2;
        pool.Put(ball);
        pool.Put(ball);
        Assert.Equal(1, pool.WaitingCount);
        Assert.Single(Log.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("Could not add trail 'Ball 0' to endingTrails list timedObject: 'TimedObject: t=2.1000000000 #", System.StringComparison.Ordinal));

        ProbeBallPool.Clock = 10;
        Loop.Run(3);
        Assert.Equal(1, pool.WaitingCount);
        ball.finished = true;
        Loop.Run(1);
        Assert.Equal(0, pool.WaitingCount);
        Assert.Equal(1, pool.FreeCount);

        ProbeBall again = pool.Get(Vector2.Zero);
        again.releaseAt = 20;
        pool.Put(again);
        EngineObject.Destroy(again.GameObject);
        Loop.Run(1);
        Assert.Equal(0, pool.WaitingCount);
    }

    [Fact]
    public void ASceneWithAMistakeFailsNamingTheFileTheLineAndWhatWasExpected()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Loop.Run(2);
        Assert.True(op.IsDone);
        Assert.False(op.Scene.IsLoaded);
        Assert.Equal("TestContent/scenes/Tests/Broken.yaml:7:26: field 'backgroundColor': expected a colour as #RRGGBB or #RRGGBBAA, found 'not-a-colour'", op.Error);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Broken.yaml:7", System.StringComparison.Ordinal));
        Assert.Equal(0, SceneManager.SceneCount);
    }
}
