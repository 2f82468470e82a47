using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class TextFitTests : RuntimeTest
{
    public override void Dispose()
    {
        TextLabel.Measurer = null;
        base.Dispose();
    }

    [Theory]
    [InlineData("short", 20f)]
    [InlineData("ten chars!", 20f)]
    [InlineData("twenty characters!!!", 10f)]
    [InlineData("", 20f)]
    public void ALabelOnARectangleShrinksOnlyToFitItsWidth(string text, float expected)
    {
        // Half a unit of width per character at a line height of 1: ten characters at size 20 fill 100.
        int measured = 0;
        TextLabel.Measurer = (_, t) =>
        {
            measured++;
            return new Vector2(t.Length * 0.5f, 1f);
        };
        var go = new GameObject("Caption");
        go.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 40f));
        TextLabel label = go.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 20f;

        Loop.Frame();
        Loop.Frame();

        DrawList list = RenderSystem.Current;
        if (text.Length == 0)
        {
            Assert.Equal(0, list.ItemCount);
            return;
        }
        Assert.Equal(expected * UIRect.UIScale, list.Items[0].scale, 3);
        Assert.Equal(1, measured);
    }
}
