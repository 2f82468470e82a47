using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Menu;
using Xunit;

namespace Tami.Game.Tests.Menu;

public sealed class CreditsTests : RuntimeTest
{
    [Theory]
    [InlineData(new[] { "one", "two", "three" }, new[] { "logo", "one", "two", "three", "logo" })]
    [InlineData(new string[0], new[] { "logo", "logo" })]
    public void TheLogoOpensAndClosesTheLinesAndStopsHalfwayAtTheEnd(string[] lines, string[] expected)
    {
        var logo = new GameObject("Logo");
        var line = new GameObject("Line").AddComponent<TextLabel>();
        Credits credits = new GameObject("Credits").AddComponent<Credits>();
        credits.logo = logo;
        credits.textLine = line;
        credits.lines = lines;
        credits.verticalAnchors = new System.Numerics.Vector2(-6f, 6f);
        credits.itemDuration = 2f;
        credits.initialDelay = 0.5f;

        var shown = new List<string>();
        (GameObject?, int, bool) last = default;
        for (int i = 0; i < 50 * 20; i++)
        {
            Loop.Frame();
            (GameObject?, int, bool) now = (credits.CurrentItem, credits.TextIndex, credits.Finished);
            if (now != last && now.Item1 is GameObject item)
            {
                shown.Add(item == logo ? "logo" : line.text);
            }
            last = now;
        }

        Assert.Equal(expected, shown);
        Assert.True(credits.Finished);
        Assert.Equal(0f, logo.Transform.Position.Y, 3);
    }
}
