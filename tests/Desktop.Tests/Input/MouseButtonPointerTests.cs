using System.Collections.Generic;
using System.Numerics;
using Tami.Desktop.Input;
using Tami.Engine.Input;
using Xunit;
using EngineInput = Tami.Engine.Input.Input;

namespace Tami.Desktop.Tests.Input;

[Collection(InProcessRuntime.Collection)]
public sealed class MouseButtonPointerTests
{
    [Theory]
    // A tap stays a tap.
    [InlineData(false, 300, 200, "Down 100,100 | Up 100,100")]
    // A swipe whose press and release fell in one frame still moves to where it ended.
    [InlineData(false, 300, 200, "Down 100,100 | Move 300,200 | Up 300,200", 100, 100, 300, 200)]
    // A drag seen moving reports its end once.
    [InlineData(true, 300, 200, "Down 100,100 | Move 300,200 | Up 300,200", 100, 100, 300, 200)]
    public void TheButtonsReleaseEndsWhereThePointerWas(bool movedBefore, int toX, int toY, string expected, int fromX = 100, int fromY = 100, int releaseX = 100, int releaseY = 100)
    {
        EngineInput.PendingPointers.Clear();
        var button = new MouseButtonPointer();
        button.Press(new Vector2(fromX, fromY));
        if (movedBefore)
        {
            button.MoveTo(new Vector2(toX, toY));
        }
        button.Release(new Vector2(releaseX, releaseY));
        button.Release(new Vector2(releaseX, releaseY));

        var seen = new List<string>();
        foreach (PointerSample sample in EngineInput.PendingPointers)
        {
            Assert.Equal(0, sample.PointerId);
            seen.Add($"{sample.Phase} {sample.Position.X},{sample.Position.Y}");
        }
        EngineInput.PendingPointers.Clear();
        Assert.Equal(expected, string.Join(" | ", seen));
        Assert.False(button.IsDown);
    }
}
