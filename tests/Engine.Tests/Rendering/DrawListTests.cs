using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class DrawListTests : RuntimeTest
{
    private static readonly Sprite Square = new("square", new Vector2(100, 100), 100f, new Vector2(0.5f, 0.5f));

    public DrawListTests()
    {
        // Ids are name hashes, so only the list position can give the drawing order.
        Runtime.Settings.SetSortingLayers(new[] { "Default", "Zeta", "Alpha" });
    }

    private static SpriteRenderer Sprite(string name, string layer, int order, Vector3 position, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? Square;
        r.SortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static List<string> DrawnNames()
    {
        DrawList list = RenderSystem.Current;
        var names = new List<string>();
        for (int i = 0; i < list.ItemCount; i++)
        {
            names.Add(list.Items[i].renderer.Name);
        }
        return names;
    }

    [Fact]
    public void SortsByLayerRankThenOrderThenDepthThenCreation()
    {
        new GameObject("cam").AddComponent<Camera>();
        Sprite("alpha", "Alpha", 0, Vector3.Zero);
        Sprite("zeta+5", "Zeta", 5, Vector3.Zero);
        Sprite("zeta-1 near", "Zeta", -1, new Vector3(0, 0, -1));
        Sprite("zeta-1 far", "Zeta", -1, new Vector3(0, 0, 2));
        Sprite("default+100", "Default", 100, Vector3.Zero);
        Sprite("zeta+5 second", "Zeta", 5, Vector3.Zero);

        Loop.Frame();

        Assert.Equal(new[] { "default+100", "zeta-1 far", "zeta-1 near", "zeta+5", "zeta+5 second", "alpha" }, DrawnNames());
    }

    [Fact]
    public void CustomSortAxisDrawsWhatLiesFurtherAlongItFirst()
    {
        Camera cam = new GameObject("cam").AddComponent<Camera>();
        cam.transparencySortMode = TransparencySortMode.CustomAxis;
        cam.transparencySortAxis = new Vector3(0, 1, 0);
        Sprite("low", "Default", 0, new Vector3(0, -2, 0));
        Sprite("high", "Default", 0, new Vector3(0, 3, 0));
        Sprite("middle", "Default", 0, new Vector3(0, 1, 5));

        Loop.Frame();

        Assert.Equal(new[] { "high", "middle", "low" }, DrawnNames());
    }

    [Fact]
    public void LeavesOutWhatIsNotShownAndRebuildsEveryFrame()
    {
        Sprite("shown", "Default", 0, Vector3.Zero);
        Sprite("disabled", "Default", 0, Vector3.Zero).Enabled = false;
        Sprite("inactive", "Default", 0, Vector3.Zero).GameObject.SetActive(false);
        Sprite("clear", "Default", 0, Vector3.Zero).color = Color.Clear;
        SpriteRenderer noSprite = Sprite("no sprite", "Default", 0, Vector3.Zero);
        noSprite.sprite = null;

        Loop.Frame();
        Assert.Equal(new[] { "shown" }, DrawnNames());

        noSprite.sprite = Square;
        Loop.Frame();
        Assert.Equal(new[] { "shown", "no sprite" }, DrawnNames());
    }

    [Fact]
    public void BatchesJoinNeighboursOnOneTextureAndSplitAtTextureChangesAndText()
    {
        var pageA = new Texture("a", 64, 64);
        var pageB = new Texture("b", 64, 64);
        var onA = new Sprite("onA", new Vector2(10, 10), 10f, new Vector2(0.5f, 0.5f));
        onA.Bind(pageA, new Vector4(0, 0, 0.5f, 0.5f));
        var onB = new Sprite("onB", new Vector2(10, 10), 10f, new Vector2(0.5f, 0.5f));
        onB.Bind(pageB, new Vector4(0, 0, 1, 1));
        Sprite("1", "Default", 1, Vector3.Zero, onA);
        Sprite("2", "Default", 2, Vector3.Zero, onA);
        Sprite("3", "Default", 3, Vector3.Zero, onB);
        TextLabel text = new GameObject("4").AddComponent<TextLabel>();
        text.text = "hi";
        text.sortingOrder = 4;
        Sprite("5", "Default", 5, Vector3.Zero, onB);

        Loop.Frame();

        DrawList list = RenderSystem.Current;
        Assert.Equal(4, list.BatchCount);
        Assert.Equal((DrawItemKind.Mesh, pageA, 12), (list.Batches[0].kind, list.Batches[0].texture, list.Batches[0].indexCount));
        Assert.Equal((DrawItemKind.Mesh, pageB, 6), (list.Batches[1].kind, list.Batches[1].texture, list.Batches[1].indexCount));
        Assert.Equal(DrawItemKind.Text, list.Batches[2].kind);
        Assert.Equal(pageB, list.Batches[3].texture);
        // The sorted indices of a batch point at its own items' vertices.
        Assert.Equal(list.Items[1].vertexStart, list.Indices[list.Batches[0].indexStart + 6]);
        // The lower right corner shows the region's lower right texel (v grows downwards).
        Assert.Equal(new Vector2(0.5f, 0.5f), list.Vertices[list.Indices[list.Batches[0].indexStart + 1]].uV);
    }
}
