using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Xunit;

namespace Tami.Engine.Tests.Objects;

public sealed class SceneTests : RuntimeTest
{
    private readonly FakeSource _source = new();

    public SceneTests()
    {
        SceneManager.Source = _source;
        SceneManager.BuildList = new[] { "Boot", "Meta", "Level1", "Level2" };
    }

    [Fact]
    public void AdditiveLoadsTakeAFrameAndTheFirstSceneBecomesActive()
    {
        var changes = new List<(string Old, string New)>();
        SceneManager.ActiveSceneChanged += (o, n) => changes.Add((o.Name, n.Name));

        AsyncOperation meta = SceneManager.LoadSceneAsync("Meta", LoadSceneMode.Additive);
        Assert.False(meta.IsDone);
        Assert.Equal(0, SceneManager.SceneCount);
        Loop.Run(1);
        Assert.True(meta.IsDone);
        Assert.Equal("Meta", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);

        AsyncOperation level = SceneManager.LoadSceneAsync("Level1", LoadSceneMode.Additive);
        Loop.Run(1);
        Assert.True(level.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("Meta", SceneManager.GetActiveScene().Name);
        Assert.True(SceneManager.SetActiveScene(level.Scene));
        Assert.Equal(new[] { ("", "Meta"), ("Meta", "Level1") }, changes);

        GameObject built = level.Scene.GetRootGameObjects()[0];
        Assert.True(built.ActiveInHierarchy);
        Assert.Equal(1, built.GetComponent<Counter>()!.Awakes);

        AsyncOperation unload = SceneManager.UnloadSceneAsync(level.Scene);
        Loop.Run(1);
        Assert.True(unload.IsDone);
        Assert.True(built == null);
        Assert.Equal("Meta", SceneManager.GetActiveScene().Name);
        Assert.Equal(("Level1", "Meta"), changes[^1]);
    }

    [Fact]
    public void SingleLoadReplacesEverySceneAndObjectsCanMoveBetweenScenes()
    {
        SceneManager.LoadSceneAsync("Meta", LoadSceneMode.Additive);
        SceneManager.LoadSceneAsync("Level1", LoadSceneMode.Additive);
        Loop.Run(3);
        Assert.Equal(2, SceneManager.SceneCount);

        var mover = new GameObject("mover");
        Assert.Equal("Meta", mover.Scene.Name);
        SceneManager.MoveGameObjectToScene(mover, SceneManager.GetSceneByName("Level1"));
        Assert.Equal("Level1", mover.Scene.Name);

        SceneManager.LoadSceneAsync("Level2");
        Loop.Run(1);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        Assert.True(mover == null);
    }

    [Fact]
    public void RoutinesWaitForLoadsFramesAndTime()
    {
        var host = new GameObject("host").AddComponent<Counter>();
        var steps = new List<string>();
        host.StartRoutine(Script(steps));
        Assert.Equal(new[] { "begin" }, steps);
        Loop.Run(2);
        Assert.Contains("loaded Level1", steps);
        Loop.RunFor(1.0);
        Assert.Equal("after 0.5 s", steps[^1]);

        System.Collections.IEnumerator Script(List<string> log)
        {
            log.Add("begin");
            AsyncOperation op = SceneManager.LoadSceneAsync("Level1", LoadSceneMode.Additive);
            yield return op;
            log.Add("loaded " + op.Scene.Name);
            yield return new WaitForSeconds(0.5f);
            log.Add("after 0.5 s");
        }
    }

    [Fact]
    public void ARoutineStopsWithItsObject()
    {
        var host = new GameObject("host").AddComponent<Counter>();
        int ticks = 0;
        host.StartRoutine(Forever());
        Loop.Run(3);
        host.GameObject.SetActive(false);
        int before = ticks;
        Loop.Run(3);
        Assert.Equal(before, ticks);

        System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private sealed class FakeSource : ISceneSource
    {
        public string? PathOf(string sceneName) => "Assets/Scenes/" + sceneName;

        public void Build(string sceneName, Scene scene)
        {
            var go = new GameObject(sceneName + " root", scene.Data);
            go.AttachComponent(new Counter());
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Awakes { get; private set; }

        protected override void Awake() => Awakes++;
    }
}
