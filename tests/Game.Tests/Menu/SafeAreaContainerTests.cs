using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Engine.UI;
using Tami.Game.Menu;
using Xunit;

namespace Tami.Game.Tests.Menu;

public sealed class SafeAreaContainerTests : RuntimeTest
{
    [Theory]
    // screen, safe area (pixels, origin bottom left) → offsets in layout units (720 px high = 1 unit per pixel)
    [InlineData(1280, 720, 0, 0, 1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 80, 0, 1160, 700, 80, 0, -40, -20)]
    // A 1440 px high screen has two pixels per layout unit: the offsets halve.
    [InlineData(2560, 1440, 100, 60, 2360, 1380, 50, 30, -50, 0)]
    public void EachEdgeMovesInByThePartOfTheScreenOutsideTheSafeArea(
        float w, float h, float sx, float sy, float sw, float sh, float minX, float minY, float maxX, float maxY)
    {
        Screen.Report(new Vector2(w, h), new Rect(sx, sy, sw, sh));
        UIRect rect = Container(out SafeAreaContainer container);
        Loop.Frame();

        Assert.Equal(new Vector2(minX, minY), rect.offsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.offsetMax);
        Assert.Equal(new Rect(sx, sy, sw, sh), container.LastSafeArea);
    }

    [Fact]
    public void AChangedSafeAreaIsAppliedWithTheScaleOfTheContainersCurrentWidth()
    {
        Screen.Report(new Vector2(1280, 720), new Rect(0, 0, 1280, 720));
        UIRect rect = Container(out _);
        rect.anchorMax = new Vector2(0.5f, 1f);
        Loop.Frame();
        Assert.Equal(Vector2.Zero, rect.offsetMin);

        // Half the screen wide, the container converts pixels at half a unit each.
        Screen.Report(new Vector2(1280, 720), new Rect(100, 0, 1180, 720));
        Loop.Frame();
        Assert.Equal(new Vector2(50, 0), rect.offsetMin);
    }

    private static UIRect Container(out SafeAreaContainer container)
    {
        var go = new GameObject("Safe");
        UIRect rect = go.AddComponent<UIRect>();
        container = go.AddComponent<SafeAreaContainer>();
        return rect;
    }
}
