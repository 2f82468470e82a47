using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Presentation.Fitting;
using Xunit;

namespace Tami.Game.Tests.Presentation;

public sealed class FadeOutsideBoardTests : RuntimeTest
{
    // A 10 × 6 board around the origin; the fade runs from 0.3 inside its edge to the edge itself.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(4.7f, 0f, 1f)]
    [InlineData(4.85f, 0f, 0.5f)]
    [InlineData(-4.85f, 2.85f, 0.5f)]
    [InlineData(0f, -2.85f, 0.5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(9f, 9f, 0f)]
    public void ABallFadesFromJustInsideThePanelsEdgeToNothingAtIt(float x, float y, float alpha)
    {
        var board = new GameObject("board");
        SpriteRenderer panel = board.AddComponent<SpriteRenderer>();
        panel.sprite = new Sprite("unit", new Vector2(100, 100), 100f, new Vector2(0.5f, 0.5f));
        board.Transform.LocalScale = new Vector3(10f, 6f, 1f);
        board.AddComponent<FittedBoard>();
        var ball = new GameObject("ball");
        SpriteRenderer sprite = ball.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1f, 0.5f, 0.25f, 1f);
        ball.AddComponent<FadeOutsideBoard>().renderers = new SpriteRenderer?[] { sprite };

        ball.Transform.Position = new Vector3(x, y, 0f);
        Loop.Frame();

        Assert.Equal(alpha, sprite.color.A, 3);
        Assert.Equal((1f, 0.5f, 0.25f), (sprite.color.R, sprite.color.G, sprite.color.B));
    }
}
