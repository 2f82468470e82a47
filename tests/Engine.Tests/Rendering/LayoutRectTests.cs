using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class LayoutRectTests : RuntimeTest
{
    [Theory]
    // anchorMin, anchorMax, offsetMin, offsetMax → rectangle inside a 400 × 200 parent at (100, 50), on a 1440 px high screen (scale 2).
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 100f, 50f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 10f, 5f, -10f, -5f, 120f, 60f, 360f, 180f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -20f, -10f, 20f, 10f, 260f, 130f, 80f, 40f)]
    [InlineData(1f, 0f, 1f, 1f, -30f, 0f, 0f, 0f, 440f, 50f, 60f, 200f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 10f, 0f, -10f, 0f, 320f, 150f, 0f, 0f)]
    public void ChildRectanglesFollowAnchorsInTheParentAndScaledOffsets(
        float minX, float minY, float maxX, float maxY, float offMinX, float offMinY, float offMaxX, float offMaxY,
        float x, float y, float w, float h)
    {
        Camera.ScreenSize = new Vector2(2560, 1440);
        var parent = new GameObject("parent");
        UIRect outer = parent.AddComponent<UIRect>();
        outer.anchorMin = Vector2.Zero;
        outer.anchorMax = Vector2.Zero;
        outer.offsetMin = new Vector2(50, 25);
        outer.offsetMax = new Vector2(250, 125);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        UIRect inner = child.AddComponent<UIRect>();
        inner.anchorMin = new Vector2(minX, minY);
        inner.anchorMax = new Vector2(maxX, maxY);
        inner.offsetMin = new Vector2(offMinX, offMinY);
        inner.offsetMax = new Vector2(offMaxX, offMaxY);

        Assert.Equal(new Rect(100, 50, 400, 200), outer.ScreenRect);
        Assert.Equal(new Rect(x, y, w, h), inner.ScreenRect);
    }
}
