using System;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Scenes;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Grid;
using Tami.Game.Tests.Services;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>The real start-up, meta and content scenes, played headless with a fresh data folder.</summary>
public abstract class FlowScenario : ContentScenario, IDisposable
{
    protected FlowScenario()
    {
        Data = new DataFolder();
    }

    protected DataFolder Data { get; }

    protected static SceneLoader SceneLoader => SceneLoader.Instance!;

    protected static SceneTransition Transition => Runtime.FindObjectOfType<SceneTransition>()!;

    protected static string ActiveScene => SceneManager.GetActiveScene().Name;

    /// <summary>Starts the game as `tami` does, from build index 0, and runs until the title has panned in.</summary>
    protected void Boot()
    {
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        RunUntilIdle();
    }

    /// <summary>Boots as <see cref="Boot"/> does, with pointers picking pieces as the player's do (never a ball).</summary>
    protected void BootWithPointer()
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
        Boot();
    }

    /// <summary>Starts with the meta scene alone, as when it is opened directly.</summary>
    protected void StartAtMeta()
    {
        SceneManager.LoadSceneAsync("Meta", LoadSceneMode.Single);
        RunUntilIdle();
    }

    /// <summary>Starts the game with taps reaching the pieces, and opens level <paramref name="level"/> directly.</summary>
    protected void OpenLevel(int level)
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level" + level), false);
        RunUntilIdle();
    }

    /// <summary>Plays the level's recorded solution to the end and waits for the next-level button.</summary>
    protected void Solve(int level)
    {
        var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/Level" + level), "Level" + level).Install();
        Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60), $"the solution of level {level} did not finish");
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
        Assert.True(Loop.RunUntil(() => NextLevelButton.Instance is { IsShown: true }, 60), "the next-level button did not appear");
    }

    /// <summary>Taps the next-level button where it is drawn and, on an interlude, taps through its prompt.</summary>
    protected void GoOnFromTheSolvedLevel()
    {
        TapAt(NextLevelButton.Instance!.Transform.Position);
        RunUntilIdle();
        if (ActiveScene.StartsWith("Intermission", StringComparison.Ordinal))
        {
            // A first tap shows the continue prompt, a second goes on.
            TapAt(System.Numerics.Vector3.Zero);
            TapAt(System.Numerics.Vector3.Zero);
            RunUntilIdle();
        }
    }

    /// <summary>A press and release, two frames each, at a point of the world.</summary>
    protected void TapAt(System.Numerics.Vector3 world)
    {
        System.Numerics.Vector2 at = Tami.Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        Input.PointerDown(4, at);
        Loop.Run(2);
        Input.PointerUp(4, at);
        Loop.Run(2);
    }

    /// <summary>Runs frames until the game has started, nothing loads and no passage is under way.</summary>
    protected void RunUntilIdle(int maxFrames = 1000)
    {
        bool idle = Loop.RunUntil(
            () => SceneLoader.Instance is { } loader && loader && loader.GameStarted && !loader.IsLoading &&
                  Runtime.FindObjectOfType<SceneTransition>() is { } t && t.MovementState == SceneTransition.State.None,
            maxFrames);
        if (!idle)
        {
            throw new InvalidOperationException($"The game did not come to rest; active scene '{ActiveScene}'");
        }
    }

    public new void Dispose()
    {
        base.Dispose();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
