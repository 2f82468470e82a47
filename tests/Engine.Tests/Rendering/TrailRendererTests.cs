using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class TrailRendererTests : RuntimeTest
{
    private readonly GameObject _ball;
    private readonly TrailRenderer _trail;

    public TrailRendererTests()
    {
        new GameObject("cam").AddComponent<Camera>();
        _ball = new GameObject("ball");
        _trail = _ball.AddComponent<TrailRenderer>();
        _trail.minVertexDistance = 0.5f;
        _trail.time = 0.1f;
        _trail.startWidth = 0.2f;
        _trail.endWidth = 0.2f;
    }

    private void FrameAt(float x, float y = 0f)
    {
        _ball.Transform.Position = new Vector3(x, y, 0);
        Loop.Frame();
    }

    private Vector3[] Points()
    {
        var points = new Vector3[_trail.PositionCount];
        _trail.GetPositions(points);
        return points;
    }

    [Fact]
    public void RecordsPointsOnceTheObjectMovedFarEnoughAndForgetsThemAfterTheirLifetime()
    {
        FrameAt(0f);
        FrameAt(0.3f);
        FrameAt(0.6f);
        FrameAt(0.9f);
        FrameAt(1.2f);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(1.2f, 0, 0) }, Points());

        _trail.emitting = false;
        FrameAt(5f);
        Assert.Equal(3, _trail.PositionCount);

        // Frames are 0.02 s long: after 0.1 s the first point has expired, the rest follow.
        Loop.Run(2);
        Assert.Equal(2, _trail.PositionCount);
        Loop.Run(3);
        Assert.Equal(0, _trail.PositionCount);
    }

    [Fact]
    public void PointsCanBeReadMovedAddedAndClearedAndTheRibbonFollowsThem()
    {
        _trail.time = 10f;
        FrameAt(0f);
        FrameAt(1f);
        FrameAt(2f);

        Vector3[] points = Points();
        points[1] = new Vector3(1f, 1f, -0.5f);
        _trail.SetPositions(points);
        _trail.AddPosition(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 1f, -0.5f), _trail.GetPosition(1));
        Assert.Equal(4, _trail.PositionCount);

        _trail.emitting = false;
        FrameAt(3f);
        DrawItem item = RenderSystem.Current.Items[0];
        // Two vertices per point: the moved point now lifts the ribbon to y = 1.
        Assert.Equal(8, item.vertexCount);
        Vector3 left = RenderSystem.Current.Vertices[item.vertexStart + 2].position;
        Vector3 right = RenderSystem.Current.Vertices[item.vertexStart + 3].position;
        Assert.Equal(1f, (left.Y + right.Y) / 2f, 4);

        _trail.Clear();
        Assert.Equal(0, _trail.PositionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _trail.GetPosition(0));
    }

    [Fact]
    public void RibbonRunsOnToTheObjectAndEndsSquarelyAtACut()
    {
        _trail.time = 10f;
        FrameAt(0f);
        FrameAt(1f);
        FrameAt(2f);
        // Close the ribbon at x = 2 the way a split does: the two newest points on one spot.
        _trail.SetPosition(1, new Vector3(2f, 0f, 0f));
        _trail.SetPosition(2, new Vector3(2f, 0f, -0.5f));

        _ball.Transform.Position = new Vector3(2.4f, 0f, 0f);
        Loop.Frame();
        DrawItem item = RenderSystem.Current.Items[0];
        Assert.Equal(8, item.vertexCount);

        _trail.emitting = false;
        Loop.Frame();
        item = RenderSystem.Current.Items[0];
        Assert.Equal(6, item.vertexCount);
        for (int k = 2; k < 6; k++)
        {
            Vector3 v = RenderSystem.Current.Vertices[item.vertexStart + k].position;
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
            Assert.Equal(2f, v.X, 4);
            Assert.Equal(0.1f, MathF.Abs(v.Y), 4);
        }
    }

    [Fact]
    public void WidthAndColourFollowAPointsAge()
    {
        _trail.time = 1f;
        _trail.startWidth = 0.4f;
        _trail.endWidth = 0f;
        _trail.colorGradient = new Gradient
        {
            colorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
        };
        FrameAt(0f);
        Loop.Run(24);
        FrameAt(1f);

        DrawItem item = RenderSystem.Current.Items[0];
        DrawVertex oldest = RenderSystem.Current.Vertices[item.vertexStart];
        DrawVertex newest = RenderSystem.Current.Vertices[item.vertexStart + 2];
        // The first point is half a lifetime old: half the width, half the alpha.
        Assert.Equal(0.1f, oldest.position.Y, 3);
        Assert.InRange(oldest.color >> 24, 126u, 129u);
        Assert.Equal(0.2f, newest.position.Y, 3);
        Assert.Equal(255u, newest.color >> 24);
    }
}
