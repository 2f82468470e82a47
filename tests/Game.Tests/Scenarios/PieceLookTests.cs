using System;
using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Board;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>What the renderers are given: every coloured piece and every ball drawn in its own colour, also after a ball changes colour.</summary>
public sealed class PieceLookTests : FlowScenario
{
    private static readonly string[] ColourWords = { "white", "red", "orange", "black" };

    /// <summary>Both mouths of a pair look alike and no two pairs of a board look the same, so a player can tell where each mouth leads.</summary>
    [Theory]
    [InlineData(27)] // one pair
    [InlineData(33)] // two pairs
    public void EachPairOfPortalsHasAMouthOfItsOwn(int level)
    {
        OpenLevel(level);

        var looks = new Dictionary<Portal, Sprite?>();
        foreach (Portal p in Runtime.FindObjectsOfType<Portal>())
        {
            looks[p] = p.portal!.GameObject.GetComponent<SpriteRenderer>()!.sprite;
        }
        var pairLooks = new HashSet<Sprite?>();
        foreach ((Portal p, Sprite? look) in looks)
        {
            Assert.NotNull(look);
            Assert.Same(look, looks[p.other!]);
            pairLooks.Add(look);
        }
        Assert.Equal(looks.Count / 2, pairLooks.Count);
    }

    [Theory]
    [InlineData(3, 0)] // red and orange pieces
    [InlineData(4, 1)] // characters recolour balls on their way
    public void PiecesAndBallsAreDrawnInTheirColourThroughoutTheRecordedSolution(int level, int minRecoloured)
    {
        OpenLevel(level);

        var pieces = new List<(Component Piece, ColorType Colour)>();
        foreach (Emitter e in Runtime.FindObjectsOfType<Emitter>())
        {
            pieces.Add((e, e.Color));
        }
        foreach (Goal g in Runtime.FindObjectsOfType<Goal>())
        {
            pieces.Add((g, g.Color));
        }
        foreach (Separator s in Runtime.FindObjectsOfType<Separator>())
        {
            pieces.Add((s, s.Color));
        }
        foreach (Character c in Runtime.FindObjectsOfType<Character>())
        {
            pieces.Add((c, c.Color));
        }
        Assert.Contains(pieces, p => p.Colour != ColorType.Red);
        foreach ((Component piece, ColorType colour) in pieces)
        {
            AssertDrawnIn(piece, colour);
        }

        // Every frame, each ball on the board is drawn in the colour it has now.
        var seen = new Dictionary<Ball, ColorType>();
        int recoloured = 0;
        string? wrong = null;
        Loop.AfterFrame = () =>
        {
            foreach (Ball ball in Runtime.FindObjectsOfType<Ball>())
            {
                if (!ball.Enabled)
                {
                    seen.Remove(ball);
                    continue;
                }
                if (seen.TryGetValue(ball, out ColorType before) && before != ball.Color)
                {
                    recoloured++;
                }
                seen[ball] = ball.Color;
                string shown = ball.ballSprite!.sprite!.Name;
                if (wrong is null && shown != "ball_" + Word(ball.Color))
                {
                    wrong = $"a {ball.Color} ball is drawn as {shown}";
                }
            }
        };
        Solve(level);
        Assert.Null(wrong);
        Assert.True(recoloured >= minRecoloured, $"only {recoloured} balls changed colour");
    }

    private static string Word(ColorType colour) => colour.ToString().ToLowerInvariant();

    /// <summary>Each of the piece's sprites that comes in colours shows the piece's colour, and it has at least one.</summary>
    private static void AssertDrawnIn(Component piece, ColorType colour)
    {
        var renderers = new List<SpriteRenderer>();
        piece.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        int coloured = 0;
        foreach (SpriteRenderer r in renderers)
        {
            string name = r.sprite?.Name ?? "";
            if (Array.Exists(ColourWords, w => name.Contains(w, StringComparison.Ordinal)))
            {
                coloured++;
                Assert.True(name.Contains(Word(colour), StringComparison.Ordinal), $"'{piece.GameObject.Name}' ({colour}) is drawn with {name}");
            }
        }
        Assert.True(coloured > 0, $"'{piece.GameObject.Name}' has no coloured sprite");
    }
}
