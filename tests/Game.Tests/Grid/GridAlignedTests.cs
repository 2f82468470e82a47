using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Grid;

public sealed class GridAlignedTests : RuntimeTest
{
    [Theory]
    [InlineData(GridAligned.Mode.None, 0.3f, -7.9f, 0.3f, -7.9f)]
    // Corners: whole numbers, ties to even.
    [InlineData(GridAligned.Mode.Corner, 1.5f, 2.5f, 2f, 2f)]
    [InlineData(GridAligned.Mode.Corner, -1.5f, -2.5f, -2f, -2f)]
    [InlineData(GridAligned.Mode.Corner, 0.49f, 3.51f, 0f, 4f)]
    // Cell centres: R(v − 0.5) + 0.5, so whole coordinates fall to alternating sides.
    [InlineData(GridAligned.Mode.Middle, 0.9f, -0.2f, 0.5f, -0.5f)]
    [InlineData(GridAligned.Mode.Middle, 1f, 2f, 0.5f, 2.5f)]
    [InlineData(GridAligned.Mode.Middle, 3f, 4f, 2.5f, 4.5f)]
    [InlineData(GridAligned.Mode.Middle, 0f, -1f, 0.5f, -1.5f)]
    [InlineData(GridAligned.Mode.Horizontal, 2f, 3.2f, 2.5f, 3f)]
    [InlineData(GridAligned.Mode.Vertical, 2.5f, 3.2f, 2f, 3.5f)]
    // Edges: along the grid line the point is closer to.
    [InlineData(GridAligned.Mode.Edge, 0.6f, 1.1f, 0.5f, 1f)]
    [InlineData(GridAligned.Mode.Edge, 1.1f, 0.6f, 1f, 0.5f)]
    [InlineData(GridAligned.Mode.Edge, 0.5f, 0.5f, 0f, 0.5f)] // equal distances: vertical edge
    [InlineData(GridAligned.Mode.Edge, 1.25f, 0.75f, 1f, 0.5f)]
    [InlineData(GridAligned.Mode.Edge, -2.1f, -3.45f, -2f, -3.5f)]
    [InlineData(GridAligned.Mode.Half, 0.74f, 0.76f, 0.5f, 1f)]
    [InlineData(GridAligned.Mode.Half, 0.25f, 0.75f, 0f, 1f)] // 0.5 → 0 and 1.5 → 2
    [InlineData(GridAligned.Mode.Quarter, 0.3f, 0.125f, 0.25f, 0f)] // 0.125 / 0.25 = 0.5 ties to 0
    [InlineData(GridAligned.Mode.Quarter, 0.375f, -0.125f, 0.5f, 0f)]
    public void SnapToUsesTheModesFunction(GridAligned.Mode mode, float x, float y, float ex, float ey)
    {
        var expected = new Vector3(ex, ey, 5f);
        Assert.Equal(expected, GridAligned.SnapTo(mode, new Vector3(x, y, 5f)));
        Assert.Equal(expected, GridAligned.SnapFunctions[(int)mode](new Vector3(x, y, 5f)));
    }

    [Fact]
    public void SnapWithFactorDividesInFloats()
    {
        // 0.35f / 0.1f rounds to exactly 3.5f, which ties to 4; in doubles it is 3.4999999 and gives 3.
        Assert.Equal(new Vector3(0.4f, 0f, 1f), GridAligned.SnapWithFactor(new Vector3(0.35f, 0.04f, 1f), 0.1f));
    }

    [Fact]
    public void ValidatingSnapsAPieceOnlyAfterItMoved()
    {
        ProbeGridAligned piece = Make<ProbeGridAligned>(new Vector3(0.9f, -0.2f, 5f));
        Assert.Equal(GridAligned.Mode.Middle, piece.SnapMode);

        piece.Validate();
        Assert.Equal(new Vector3(0.5f, -0.5f, 5f), piece.Transform.Position);

        piece.SnapMode = GridAligned.Mode.Corner;
        piece.Validate();
        Assert.Equal(new Vector3(0.5f, -0.5f, 5f), piece.Transform.Position);

        piece.Transform.Position = new Vector3(1.4f, 1.6f, 5f);
        piece.Validate();
        Assert.Equal(new Vector3(1f, 2f, 5f), piece.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 0f), piece.Align(new Vector3(1.5f, 2.5f, 0f)));
    }

    [Fact]
    public void FollowAlignedKeepsToTheFollowedRowOrColumn()
    {
        GridAligned followed = Make<GridAligned>(new Vector3(2.5f, 3.5f, 0f));
        FollowAligned follower = Make<FollowAligned>(Vector3.Zero);
        var proposed = new Vector3(7.2f, 0.9f, 1f);

        Assert.Equal(proposed, follower.Align(proposed));

        follower.Follow = followed;
        Assert.Equal(new Vector3(2.5f, 3.5f, 1f), follower.Align(proposed));
        follower.Alignment = FollowAligned.Mode.Vertical;
        Assert.Equal(new Vector3(2.5f, 0.5f, 1f), follower.Align(proposed));
        follower.Alignment = FollowAligned.Mode.Horizontal;
        Assert.Equal(new Vector3(7.5f, 3.5f, 1f), follower.Align(proposed));

        EngineObject.DestroyImmediate(followed.GameObject);
        Assert.Equal(proposed, follower.Align(proposed));
    }

    private static T Make<T>(Vector3 position) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    private sealed class ProbeGridAligned : GridAligned
    {
        public void Validate() => OnValidate();
    }
}
