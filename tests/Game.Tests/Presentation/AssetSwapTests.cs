using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Tami.Game.Presentation.Swaps;
using Xunit;

namespace Tami.Game.Tests.Presentation;

public sealed class AssetSwapTests : RuntimeTest
{
    [Fact]
    public void ARepeatedColourIsSkippedButTheFirstWhiteApplies()
    {
        (AssetSwap swap, CountingTable table) = Make();
        swap.SetColor(ColorType.White);
        swap.SetColor(ColorType.Red);
        swap.SetColor(ColorType.Red);
        Assert.Equal(new[] { ColorType.White, ColorType.Red }, table.Applied);
    }

    [Fact]
    public void ChangesAreForwardedToSynchronisedSwapsOnceEvenInACycle()
    {
        (AssetSwap a, CountingTable ta) = Make();
        (AssetSwap b, CountingTable tb) = Make();
        a.syncAssetSwaps = new[] { b };
        b.syncAssetSwaps = new[] { a };
        a.SetColor(ColorType.Black);
        Assert.Single(ta.Applied);
        Assert.Single(tb.Applied);
    }

    [Fact]
    public void CombinedDirectionsAreStoredAndYieldNothingFromADirectionTable()
    {
        var go = new GameObject("piece");
        go.AddComponent<SpriteRenderer>();
        AssetSwap swap = go.AddComponent<AssetSwap>();
        RotatedSprite table = DataAsset.Create<RotatedSprite>();
        table.up = new Sprite("up", new Vector2(128), 128, new Vector2(0.5f));
        swap.rotatedAssets = new SwapTable<Direction>[] { table };
        swap.SetDirection(Direction.Up);
        Assert.Equal("up", go.GetComponent<SpriteRenderer>()!.sprite!.Name);
        swap.SetDirection(Direction.Up | Direction.Right);
        Assert.Equal(Direction.Up | Direction.Right, swap.currentDirection);
        Assert.Null(go.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void ARotatedSwapWaitsForItsFirstDirection()
    {
        var go = new GameObject("emitter");
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        RotatedSwap rotated = go.AddComponent<RotatedSwap>();
        RotatedSprite red = DataAsset.Create<RotatedSprite>();
        red.right = new Sprite("red right", new Vector2(128), 128, new Vector2(0.5f));
        rotated.Sprite = red;
        Assert.Null(renderer.sprite);
        rotated.ApplyDirection(Direction.Right);
        Assert.Equal("red right", renderer.sprite!.Name);
    }

    private static (AssetSwap, CountingTable) Make()
    {
        var go = new GameObject("piece");
        AssetSwap swap = go.AddComponent<AssetSwap>();
        CountingTable table = DataAsset.Create<CountingTable>();
        swap.coloredAssets = new SwapTable<ColorType>[] { table };
        return (swap, table);
    }

    private sealed class CountingTable : SwapTable<ColorType>
    {
        public System.Collections.Generic.List<ColorType> Applied { get; } = new();

        public override void Apply(GameObject gameObject, ColorType key) => Applied.Add(key);
    }
}
