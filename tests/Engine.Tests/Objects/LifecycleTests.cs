using System;
using System.Linq;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Timing;
using Xunit;

namespace Tami.Engine.Tests.Objects;

public sealed class LifecycleTests : RuntimeTest
{
    public LifecycleTests()
    {
        Recorder.Journal.Clear();
    }

    [Fact]
    public void OneComponentSeesTheHooksInOrderAcrossFrames()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().label = "a";
        Loop.Run(1);
        EngineObject.Destroy(go);
        Loop.Run(1);

        // The label is set after AddComponent returned, so Awake and OnEnable recorded an empty label.
        Assert.Equal(new[] { ":Awake", ":OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" },
            Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectsAwakeOnlyWhenActivatedAndDisabledComponentsStillAwake()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder r = child.AddComponent<Recorder>();
        r.label = "c";
        Assert.Empty(Recorder.Journal);

        r.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake" }, Recorder.Journal);

        r.Enabled = true;
        Loop.Run(1);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, Recorder.Journal);

        parent.SetActive(false);
        Assert.Equal("c:OnDisable", Recorder.Journal[^1]);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndTheObjectThenEqualsNull()
    {
        var go = new GameObject("a");
        Recorder r = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        Assert.False(go == null);
        Assert.True(r);

        Loop.Run(1);

        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(r);
    }

    [Fact]
    public void AComponentCreatedDuringAwakeIsStartedBeforeItsFirstUpdate()
    {
        var go = new GameObject("a");
        Recorder r = go.AddComponent<Recorder>();
        r.label = "late";
        Recorder.Journal.Clear();
        var host = new GameObject("host");
        host.SetActive(false);
        Recorder spawner = host.AddComponent<Recorder>();
        spawner.label = "host";
        spawner.spawnChildInAwake = true;
        host.SetActive(true);
        Loop.Run(1);

        int start = Recorder.Journal.IndexOf("spawned:Start");
        int update = Recorder.Journal.IndexOf("spawned:Update");
        Assert.True(start >= 0 && update > start);
        Assert.Equal(Recorder.Journal.IndexOf("spawned:Awake") + 1, Recorder.Journal.IndexOf("spawned:OnEnable"));
    }

    [Fact]
    public void UpdateOrderIsExecutionOrderThenCreationOrder()
    {
        var b = new GameObject("b").AddComponent<Recorder>();
        b.label = "b";
        var early = new GameObject("early").AddComponent<EarlyRecorder>();
        var a = new GameObject("a").AddComponent<Recorder>();
        a.label = "a";
        Recorder.Journal.Clear();
        Loop.Run(1);
        string[] updates = Recorder.Journal.Where(s => s.EndsWith(":Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "early:Update", "b:Update", "a:Update" }, updates);
        Assert.NotNull(early);
    }

    [Fact]
    public void FixedStepsCatchUpWithTheFrameClock()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        r.label = "a";
        Time.FixedDeltaTime = 0.02f;
        var loop = new HeadlessLoop(0.05);
        Recorder.Journal.Clear();
        loop.Run(2);
        // 0.10 s of frames at 0.02 s per step: 2 steps in the first frame, 3 in the second.
        Assert.Equal(5, Recorder.Journal.Count(s => s == "a:FixedUpdate"));
        Assert.Equal(5 * (double)0.02f, Time.FixedTimeAsDouble, 12);
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        new GameObject("t").AddComponent<Thrower>();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.label = "a";
        Loop.Run(1);
        Assert.Contains("a:Update", Recorder.Journal);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text == "boom");
    }

    [ExecutionOrder(-10)]
    private sealed class EarlyRecorder : Behaviour
    {
        protected override void Update() => Recorder.Journal.Add("early:Update");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new System.InvalidOperationException("boom");
    }
}
