using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class PortalPairingTests : RuntimeTest
{
    private readonly BoardRig _board;

    public PortalPairingTests()
    {
        _board = new BoardRig(Loop);
    }

    [Fact]
    public void TheTwoPortalsOfASceneArePairedByThemselves()
    {
        Portal a = _board.Portal(1.5f, 0.5f);
        Portal b = _board.Portal(4.5f, 2.5f);
        Loop.Frame();

        Assert.Same(b, a.other);
        Assert.Same(a, b.other);
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Warning or LogType.Error);
    }

    /// <summary>How many portals, and which of them are paired by hand to which (−1: none).</summary>
    [Theory]
    [InlineData(1, new int[0], LogType.Warning, "has no partner (1 portals")]
    [InlineData(3, new int[0], LogType.Warning, "has no partner (3 portals")]
    [InlineData(3, new[] { 1, 2, 0 }, LogType.Error, "which is paired with")]
    [InlineData(2, new[] { 0, -1 }, LogType.Error, "is paired with 'Portal', which is paired with 'Portal'")]
    public void AnUnpairedOrMispairedPortalIsReported(int count, int[] pairs, LogType type, string text)
    {
        var portals = new Portal[count];
        for (int i = 0; i < count; i++)
        {
            portals[i] = _board.Portal(1.5f + (2 * i), 0.5f);
        }
        for (int i = 0; i < pairs.Length; i++)
        {
            portals[i].other = pairs[i] < 0 ? null : portals[pairs[i]];
        }
        Loop.Frame();

        Assert.Contains(Log.Lines, l => l.Type == type && l.Text.Contains(text, System.StringComparison.Ordinal));
    }
}
