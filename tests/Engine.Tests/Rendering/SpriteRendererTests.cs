using System;
using System.IO;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : RuntimeTest
{
    // One unit square at 100 px per unit, with 25 px nine-slice borders.
    private static readonly Sprite Framed = new("framed", new Vector2(100, 100), 100f, new Vector2(0.5f, 0.5f), new Vector4(25, 25, 25, 25));

    private static (DrawList List, DrawItem Item) Draw(Action<SpriteRenderer> setup)
    {
        SpriteRenderer r = new GameObject("r").AddComponent<SpriteRenderer>();
        r.sprite = Framed;
        setup(r);
        RenderSystem.Update(0f);
        return (RenderSystem.Current, RenderSystem.Current.Items[0]);
    }

    [Fact]
    public void TiledModeRepeatsFromTheLowerLeftAndCropsTheLastTile()
    {
        (DrawList list, DrawItem item) = Draw(r =>
        {
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new Vector2(2.5f, 1f);
        });
        Assert.Equal(3 * 4, item.vertexCount);
        DrawVertex lastLowerRight = list.Vertices[item.vertexStart + 9];
        Assert.Equal(new Vector3(1.25f, -0.5f, 0f), lastLowerRight.position);
        Assert.Equal(new Vector2(0.5f, 1f), lastLowerRight.uV);
    }

    [Fact]
    public void SlicedModeKeepsTheCornersAtTheirSizeAndShrinksThemOnlyWhenTooSmall()
    {
        (DrawList list, DrawItem item) = Draw(r =>
        {
            r.drawMode = SpriteDrawMode.Sliced;
            r.size = new Vector2(3f, 2f);
        });
        Assert.Equal(9 * 4, item.vertexCount);
        // Lower-left corner quad: from (-1.5, -1) to 0.25 units in, showing the 25 px corner of the texture.
        DrawVertex cornerTop = list.Vertices[item.vertexStart + 2];
        Assert.Equal(new Vector3(-1.25f, -0.75f, 0f), cornerTop.position);
        Assert.Equal(new Vector2(0.25f, 0.75f), cornerTop.uV);

        Runtime.Reset();
        (list, item) = Draw(r =>
        {
            r.drawMode = SpriteDrawMode.Sliced;
            r.size = new Vector2(0.25f, 2f);
        });
        // Half-size borders side by side leave no middle column: six quads.
        Assert.Equal(6 * 4, item.vertexCount);
        Assert.Equal(0f, list.Vertices[item.vertexStart + 2].position.X, 5);
    }

    [Fact]
    public void BoundsFollowTheTransformPivotAndFlip()
    {
        var pivoted = new Sprite("p", new Vector2(200, 100), 100f, new Vector2(0f, 0f));
        SpriteRenderer r = new GameObject("r").AddComponent<SpriteRenderer>();
        r.sprite = pivoted;
        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(12, 0.5f, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 0.5f, 0), r.Bounds.Extents);

        r.flipX = true;
        Assert.Equal(new Vector3(8, 0.5f, 0), r.Bounds.Center);
    }

    [Fact]
    public void ContentNamesSpritesFromTheArtManifestAndReportsUnknownOnesWithTheLine()
    {
        string root = Path.Combine(Path.GetTempPath(), "tami-sprites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(root, "art", "art.yaml"), """
                pixels_per_unit: 128
                sprites:
                  - {name: dot, file: fx/dot.svg, size: [64, 32], pivot: [0.5, 0]}
                  - {name: plate, file: ui/plate.svg, size: [128, 128], borders: [4, 0, 4, 0]}
                """);
            File.WriteAllText(Path.Combine(root, "templates", "Two.yaml"), """
                name: Two
                components:
                  - {type: SpriteRenderer, sprite: dot}
                children:
                  - name: Child
                    components:
                      - {type: SpriteRenderer, sprite: {sprite: plate}}
                """);
            File.WriteAllText(Path.Combine(root, "templates", "Bad.yaml"), "name: Bad\ncomponents:\n  - type: SpriteRenderer\n    sprite: nothing\n");
            SpriteLibrary.Clear();
            var loader = new ContentLoader(root);
            RenderingContent.Register(loader);

            GameObject two = loader.LoadTemplate("templates/Two");
            Sprite dot = two.GetComponent<SpriteRenderer>()!.sprite!;
            Assert.Equal((new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0f), "fx/dot.svg"), (dot.Size, dot.Pivot, dot.SourceFile));
            Assert.Equal(new Vector4(4, 0, 4, 0), two.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.sprite!.Border);

            ContentException e = Assert.Throws<ContentException>(() => loader.LoadTemplate("templates/Bad"));
            Assert.Equal(4, e.Line);
            Assert.Contains("unknown sprite 'nothing'", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            SpriteLibrary.Clear();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheGamesArtManifestNamesAFileForEverySprite()
    {
        string art = Path.Combine(ContentLoader.FindRoot(), "art");
        SpriteLibrary.Clear();
        try
        {
            int count = SpriteLibrary.LoadManifest(Path.Combine(art, "art.yaml"));
            Assert.True(count > 100, $"only {count} sprites");
            foreach (Sprite s in SpriteLibrary.All)
            {
                Assert.True(File.Exists(Path.Combine(art, s.SourceFile!)), $"{s.Name}: art/{s.SourceFile} is missing");
            }
            Assert.Equal(new Vector2(0.5f, 0f), SpriteLibrary.Find("totem_body")!.Pivot);
            Assert.Equal(new Vector2(1f, 1f), SpriteLibrary.Find("cell")!.Size);
        }
        finally
        {
            SpriteLibrary.Clear();
        }
    }
}
