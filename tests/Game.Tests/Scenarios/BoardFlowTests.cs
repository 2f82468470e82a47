using System;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Saves;
using Tami.Game.Services.Files;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>From the title through a played level and the next-level button into the next level.</summary>
public sealed class BoardFlowTests : FlowScenario
{
    [Fact]
    public void PlayingLevel1AndPressingNextLeadsToLevel2AndASecondRunResumesThere()
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
        Boot();
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);

        var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/Level1"), "Level1").Install();
        Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60), "the solution did not finish");
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
        Assert.True(Loop.RunUntil(() => NextLevelButton.Instance is { IsShown: true }, 60), "the next-level button did not appear");

        // The player taps the button where it is drawn.
        System.Numerics.Vector2 at = Camera.Main!.WorldToScreenPoint(NextLevelButton.Instance!.Transform.Position);
        Input.PointerDown(3, at);
        Loop.Run(2);
        Input.PointerUp(3, at);
        Loop.Run(2);
        Assert.False(NextLevelButton.Instance!.IsShown);
        RunUntilIdle();
        Assert.Equal("Level2", ActiveScene);

        var progression = new Progression();
        progression.Deserialize(DataAsset.Create<FileManagerObfuscator>().Read(Data.PathOf(Progression.SAVE_PATH)) ?? throw new InvalidOperationException("no Progression.dat"));
        Assert.Equal(2, progression.CurrentLevel);

        Runtime.Reset();
        Boot();
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level2", ActiveScene);
    }

    [Fact]
    public void TheIntermissionAfterLevel3HasItsOwnLookAndATapShowsThePromptThenLeadsOnToLevel4()
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level3"), false);
        RunUntilIdle();
        var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/Level3"), "Level3").Install();
        Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60), "the solution did not finish");
        Assert.True(Loop.RunUntil(() => NextLevelButton.Instance is { IsShown: true }, 60), "the next-level button did not appear");
        Tap(NextLevelButton.Instance!.Transform.Position);
        RunUntilIdle();
        Assert.Equal("Intermission1", ActiveScene);
        Loop.Run(2);
        var backdrop = Runtime.FindObjectOfType<Tami.Game.Presentation.Fitting.RandomColoredSprite>()!;
        Assert.False(backdrop.GetComponent<SpriteRenderer>()!.Enabled);

        Tami.Game.Menu.Menu menu = Tami.Game.Menu.Menu.Instance!;
        Assert.Equal((true, false), (menu.Wait, menu.Continue));
        Tap(System.Numerics.Vector3.Zero);
        Assert.Equal((false, true), (menu.Wait, menu.Continue));
        Assert.Equal("Intermission1", ActiveScene);
        Tap(System.Numerics.Vector3.Zero);
        RunUntilIdle();
        Assert.Equal("Level4", ActiveScene);
        Assert.True(backdrop.GetComponent<SpriteRenderer>()!.Enabled);
    }

    private void Tap(System.Numerics.Vector3 world)
    {
        System.Numerics.Vector2 at = Camera.Main!.WorldToScreenPoint(world);
        Input.PointerDown(4, at);
        Loop.Run(2);
        Input.PointerUp(4, at);
        Loop.Run(2);
    }
}
