using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Presentation.Fitting;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Presentation;

public sealed class ScreenFittingTests : RuntimeTest
{
    private static readonly Sprite Unit = new("unit", new Vector2(100, 100), 100f, new Vector2(0.5f, 0.5f));

    private static Camera MainCamera(Vector2 screen, float size)
    {
        Camera.ScreenSize = screen;
        var go = new GameObject("cam");
        go.SetActive(false);
        Camera cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>A unit sprite scaled to 8 × 12, so its bounds have half sizes of 4 and 6.</summary>
    private static T Backdrop<T>() where T : ScalingRenderer, new()
    {
        var go = new GameObject("backdrop");
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = Unit;
        go.Transform.LocalScale = new Vector3(8f, 12f, 1f);
        T fit = go.AddComponent<T>();
        fit.render = r;
        return fit;
    }

    [Theory]
    [InlineData(1440f, 1080f, 6.6667f)]
    [InlineData(2340f, 1080f, 5f)]
    [InlineData(1920f, 1080f, 5f)]
    public void NarrowScreensShowMoreHeightSoTheWidthOfSixteenByNineStays(float width, float height, float expected)
    {
        Camera cam = MainCamera(new Vector2(width, height), 5f);
        cam.GameObject.AddComponent<CameraMinAspectRatio>();
        cam.GameObject.SetActive(true);
        Assert.Equal(expected, cam.orthographicSize, 3);
    }

    [Theory]
    // Camera half height 4.8 on a square screen: the factors are (4.8 / 4, 4.8 / 6) = (1.2, 0.8).
    [InlineData(true, 9.6f, 14.4f)]
    [InlineData(false, 6.4f, 9.6f)]
    public void UniformScalingCoversOrFitsTheScreen(bool expand, float x, float y)
    {
        MainCamera(new Vector2(900, 900), 4.8f).GameObject.SetActive(true);
        ScalingRendererUniform fit = Backdrop<ScalingRendererUniform>();
        fit.expand = expand;

        fit.UpdateSize(1f);

        Vector3 s = fit.Transform.LocalScale;
        Assert.Equal((x, y), (s.X, s.Y), new NearPair());
    }

    [Fact]
    public void AQuarterTurnSwapsTheAxesOfTheFactorsAndTurnsCounterclockwise()
    {
        MainCamera(new Vector2(900, 900), 4.8f).GameObject.SetActive(true);
        ScalingRenderer fit = Backdrop<ScalingRenderer>();
        fit.orientation = ScalingRenderer.Orientation.Rotate90;

        fit.UpdateSize(1f);

        Vector3 s = fit.Transform.LocalScale;
        Assert.Equal((0.8f * 12f, 1.2f * 8f), (s.X, s.Y), new NearPair());
        Assert.Equal(90f, fit.Transform.EulerZ, 3);
    }

    [Fact]
    public void ATiledBackdropGrowsItsDrawnSizeToTheScreenInsteadOfStretching()
    {
        MainCamera(new Vector2(1920, 1080), 5f).GameObject.SetActive(true);
        var go = new GameObject("tiles");
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(3f, 3f);
        ScalingTiledSprite fit = go.AddComponent<ScalingTiledSprite>();
        fit.tiledSprite = r;
        fit.scaleHeight = false;

        Loop.Frame();

        Assert.Equal((80f / 9f, 3f), (r.size.X, r.size.Y), new NearPair());
    }

    [Fact]
    public void ARailLiesCentredBetweenTheEndMarkersAndReachesHalfACellBeyondThem()
    {
        var rail = new GameObject("rail");
        var board = new GameObject("board");
        var sliderObject = new GameObject("slider");
        sliderObject.SetActive(false);
        sliderObject.Transform.SetParent(board.Transform);
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.horizontal = true;
        foreach (float x in new[] { 2f, 6f })
        {
            var end = new GameObject("end");
            end.SetActive(false);
            end.Transform.SetParent(board.Transform);
            end.Transform.Position = new Vector3(x, 1f, 0f);
            end.AddComponent<FollowAligned>();
        }
        rail.AddComponent<SpriteRenderer>().drawMode = SpriteDrawMode.Tiled;
        AlignTiledSprite align = rail.AddComponent<AlignTiledSprite>();
        align.slider = slider;

        Loop.Frame();

        Assert.Equal(new Vector3(4f, 1f, 0f), rail.Transform.Position);
        Assert.Equal(Directions.RotationRight, rail.Transform.LocalRotation);
        Assert.Equal(4f, align.Length);
        Assert.Equal(5f, rail.GetComponent<SpriteRenderer>()!.size.Y);
    }

    [Fact]
    public void RandomSpritesAlternateWhenRepeatsAreNotAllowed()
    {
        System.Random shared = RandomExtensions.Source;
        RandomExtensions.Source = new System.Random(3);
        var a = new Sprite("a", Vector2.One, 1f, Vector2.Zero);
        var b = new Sprite("b", Vector2.One, 1f, Vector2.Zero);
        var go = new GameObject("bg");
        go.AddComponent<SpriteRenderer>().sprite = b;
        RandomSprite random = go.AddComponent<RandomSprite>();
        random.sprites = new Sprite?[] { a, b };
        go.SetActive(false);
        go.SetActive(true);

        var seen = new Sprite?[5];
        for (int i = 0; i < seen.Length; i++)
        {
            random.Randomize();
            seen[i] = go.GetComponent<SpriteRenderer>()!.sprite;
        }
        for (int i = 1; i < seen.Length; i++)
        {
            Assert.NotSame(seen[i - 1], seen[i]);
        }
        Assert.Same(seen[^1], random.CurrentSprite);
        RandomExtensions.Source = shared;
    }

    [Fact]
    public void APositiveSpeedTurnsClockwise()
    {
        var go = new GameObject("spinner");
        go.AddComponent<Rotate>().speed = 90f;
        Loop.RunFor(0.5);
        // Angles read counterclockwise from 0 to 360: a quarter turn clockwise half done reads 315.
        Assert.Equal(315f, go.Transform.EulerZ, 1);
    }

    private sealed class NearPair : System.Collections.Generic.IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) =>
            System.MathF.Abs(a.Item1 - b.Item1) < 1e-3f && System.MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        public int GetHashCode((float, float) obj) => 0;
    }
}
