using System;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Board;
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
        BootWithPointer();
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
        OpenLevel(3);
        Solve(3);
        TapAt(NextLevelButton.Instance!.Transform.Position);
        RunUntilIdle();
        Assert.Equal("Intermission1", ActiveScene);
        Loop.Run(2);
        var backdrop = Runtime.FindObjectOfType<Tami.Game.Presentation.Fitting.RandomColoredSprite>()!;
        Assert.False(backdrop.GetComponent<SpriteRenderer>()!.Enabled);

        Tami.Game.Menu.Menu menu = Tami.Game.Menu.Menu.Instance!;
        Assert.Equal((true, false), (menu.Wait, menu.Continue));
        TapAt(System.Numerics.Vector3.Zero);
        Assert.Equal((false, true), (menu.Wait, menu.Continue));
        Assert.Equal("Intermission1", ActiveScene);
        TapAt(System.Numerics.Vector3.Zero);
        RunUntilIdle();
        Assert.Equal("Level4", ActiveScene);
        Assert.True(backdrop.GetComponent<SpriteRenderer>()!.Enabled);
    }

    // The slices read bottom to top, one per goal, in the goals' order around the totem.
    [Theory]
    [InlineData(1, "red")]
    [InlineData(2, "red orange")]
    [InlineData(3, "red orange")]
    [InlineData(4, "red orange")]
    public void EachSolvedLevelLeadsOnToTheNextWhichItsOwnSolutionCompletes(int level, string nextSlices)
    {
        OpenLevel(level);
        Solve(level);
        GoOnFromTheSolvedLevel();
        string next = "Level" + (level + 1);
        Assert.Equal(next, ActiveScene);
        Loop.Run(2);

        // The totem counts the goals of this level only, and shows each of them.
        Totem totem = Totem.Instance!;
        int goals = Runtime.FindObjectsOfType<Goal>().Count;
        Assert.Equal((goals, goals), (totem.GoalCount, totem.NumSlices));
        Assert.Equal(nextSlices, SliceColours(totem));
        float bottom = totem.GetActivePosition(0).Y, top = totem.GetActivePosition(3).Y;
        Assert.Equal(bottom, totem.Transform.Position.Y, 3);

        var heights = new System.Collections.Generic.HashSet<float>();
        Loop.AfterFrame = () => heights.Add(totem.Transform.Position.Y);
        Solve(level + 1);
        Assert.True(Loop.RunUntil(() => Math.Abs(totem.Transform.Position.Y - top) < 1e-3f, 60 * 3), $"the totem stands at {totem.Transform.Position.Y}, below its top {top}");
        // It glides up between the stages rather than jumping.
        Assert.True(heights.Count > 10, $"the totem took only {heights.Count} heights on its way up");
    }

    // The glow, the throb of the body and the sparks are the player's sign that the level is done and the goals still ring.
    [Fact]
    public void TheRaisedTotemGlowsAndThrobsWithSparksOnEachHitAndIsDarkAgainOnTheNextLevel()
    {
        OpenLevel(1);
        Totem totem = Totem.Instance!;
        Transform body = totem.Transform.Find("Body")!, glow = totem.Transform.Find("Glow")!;
        ParticleSystem sparks = Tami.Game.Presentation.PositionedParticles.Instance!.particleSystems[glow];
        bool glowEarly = false, sparksEarly = false;
        Loop.AfterFrame = () =>
        {
            glowEarly |= !totem.IsFullyActive && glow.GameObject.ActiveSelf;
            sparksEarly |= !totem.IsFullyActive && sparks.ParticleCount > 0;
        };
        // A slice shows only while its goal is lit: shrunk away at the start, whole once the goal rings.
        Loop.RunFor(1.0);
        Transform slice = totem.SliceContainer!.Transform.GetChild(0);
        Assert.Equal(0f, slice.LocalScale.Y, 3);
        Solve(1);
        Assert.False(glowEarly, "the totem glowed before it was fully raised");
        Assert.Equal(1f, slice.LocalScale.Y, 3);
        Assert.False(sparksEarly, "the totem sparked before it was fully raised");

        // It lights up once it has arrived at the top.
        Assert.True(Loop.RunUntil(() => glow.GameObject.ActiveSelf, 60 * 3), "the raised totem does not glow");
        float throb = 1f;
        int sparked = 0;
        Loop.AfterFrame = () =>
        {
            throb = Math.Max(throb, body.LocalScale.Y);
            sparked += sparks.ParticleCount > 0 ? 1 : 0;
            Assert.True(glow.GameObject.ActiveSelf, "the raised totem stopped glowing");
        };
        Loop.RunFor(2 * totem.config!.metronome.BarDuration);
        Assert.True(throb > 1.05f, $"the body throbbed only to {throb}");
        Assert.True(sparked > 0, "no sparks at the hits");

        Loop.AfterFrame = null;
        GoOnFromTheSolvedLevel();
        Loop.Run(2);
        Assert.Equal("Level2", ActiveScene);
        Assert.False(glow.GameObject.ActiveSelf, "the totem still glows on the next level");
        Loop.RunFor(1.0);
        Transform shown = totem.SliceContainer!.Transform;
        for (int i = 0; i < shown.ChildCount; i++)
        {
            Assert.Equal(0f, shown.GetChild(i).LocalScale.Y, 3);
        }
    }

    [Fact]
    public void SwitchingTheSolvedLevelsEmitterOffLetsTheTotemSinkItsSliceShrinkAndTheNextButtonGo()
    {
        OpenLevel(1);
        Solve(1);
        Totem totem = Totem.Instance!;
        Transform slice = totem.SliceContainer!.Transform.GetChild(0), glow = totem.Transform.Find("Glow")!;
        Assert.True(Loop.RunUntil(() => glow.GameObject.ActiveSelf, 60 * 3), "the raised totem does not glow");

        TapAt(Runtime.FindObjectOfType<Emitter>()!.Transform.Position);
        // The goal goes dark a bar after its last ball; the totem then glides all the way down.
        Assert.True(Loop.RunUntil(() => totem.ActiveState == 0, 60 * 4), $"the totem stays at stage {totem.ActiveState}");
        Loop.RunFor(2.0);
        Assert.Equal(totem.GetActivePosition(0).Y, totem.Transform.Position.Y, 3);
        Assert.Equal(0f, slice.LocalScale.Y, 3);
        Assert.False(glow.GameObject.ActiveSelf, "the sunk totem still glows");
        Assert.False(NextLevelButton.Instance!.IsShown);
    }

    private static string SliceColours(Totem totem)
    {
        var names = new System.Collections.Generic.List<string>();
        Transform container = totem.SliceContainer!.Transform;
        for (int i = 0; i < container.ChildCount; i++)
        {
            string sprite = container.GetChild(i).GetComponent<SpriteRenderer>()!.sprite!.Name;
            names.Add(sprite[(sprite.LastIndexOf('_') + 1)..]);
        }
        return string.Join(' ', names);
    }
}
