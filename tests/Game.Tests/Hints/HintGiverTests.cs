using System;
using System.Linq;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Game.Hints;
using Tami.Game.Menu;
using Tami.Game.Saves;
using Tami.Game.Tests.Scenarios;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Hints;

/// <summary>Hints in the running game, on a real level, with the search answered by its headless twin.</summary>
public sealed class HintGiverTests : FlowScenario
{
    private static readonly CheckerMove Drag = CheckerMove.Drag("Orange Character", new Vector2(1.5f, 0.5f));
    private static readonly CheckerMove Tap = CheckerMove.Tap("Left Emitter");

    // The source is the host's: each test puts its twin there, and none is left for the next.
    public HintGiverTests()
    {
        HintGiver.Source = null;
    }

    [Fact]
    public void TheHKeyShowsTheNextMoveAndAgainTheOneAfterWithoutPlayingItAndEachCountsForTheLevel()
    {
        OpenLevel(4);
        Loop.RunFor(3.0);
        string position = BoardState.Read();
        var source = new KnownHints().Add(new HintPath
        {
            From = position,
            Steps = [(Drag, "after the drag"), (Tap, "after the tap")],
        });
        HintGiver.Source = source;
        HintGiver giver = HintGiver.Instance!;

        PressH();
        Assert.Equal(Drag, giver.Shown);
        Assert.True(giver.ghost!.Enabled);
        Assert.Equal(new Vector2(1.5f, 0.5f), new Vector2(giver.ghost.Transform.Position.X, giver.ghost.Transform.Position.Y));
        Assert.Equal("character_orange", giver.ghost.sprite?.Name);
        Assert.True(giver.ghost.color.A > 0.3f && giver.ghost.Transform.LossyScale.X > 0.5f, $"{giver.ghost.color} {giver.ghost.Transform.LossyScale}");
        Assert.Contains(Tami.Engine.Rendering.RenderSystem.Renderers, r => r == giver.ghost);
        Tami.Engine.Rendering.DrawList drawn = Tami.Engine.Rendering.RenderSystem.Current;
        Assert.Contains(drawn.Items.Take(drawn.ItemCount), item => item.renderer == giver.ghost && item.vertexCount > 0);
        Assert.True(giver.pulse!.Enabled);
        Assert.Contains("drag 'Orange Character' to [1.5, 0.5] (move 1 of 2)", giver.Note, StringComparison.Ordinal);

        PressH();
        Assert.Equal(Tap, giver.Shown);
        Assert.False(giver.ghost.Enabled);
        Assert.Equal(1, source.Asked);

        Loop.RunFor(2.0);
        Assert.Equal(position, BoardState.Read());
        Assert.Equal(2, new Progression().HintsTaken(4));

        Tami.Game.Menu.Menu menu = Tami.Game.Menu.Menu.Instance!;
        menu.Open();
        menu.OpenLevelSelect();
        Loop.Frame();
        LevelSelect grid = Runtime.FindObjectOfType<LevelSelect>()!;
        Assert.Equal("2 hints", grid.Entries.Single(e => e.Level == 4).Hints!.text);
        Assert.Equal(string.Empty, grid.Entries.Single(e => e.Level == 1).Hints!.text);
    }

    [Fact]
    public void ASearchThatFindsNothingSaysWhyAndCountsNoHint()
    {
        OpenLevel(4);
        Loop.RunFor(3.0);
        HintGiver.Source = new KnownHints();

        PressH();

        Assert.Null(HintGiver.Instance!.Shown);
        Assert.StartsWith("no hint: no hint is known for", HintGiver.Instance.Note, StringComparison.Ordinal);
        Assert.Equal(0, new Progression().HintsTaken(4));
    }

    private void PressH()
    {
        Input.SetKey(KeyCode.H, true);
        Loop.Frame();
        Input.SetKey(KeyCode.H, false);
        Loop.Frame();
    }
}
