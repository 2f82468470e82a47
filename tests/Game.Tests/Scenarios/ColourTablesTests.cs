using System;
using System.IO;
using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Presentation.Swaps;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>A colour added to the game must reach every look of the pieces: a gap shows as a piece with no sprite.</summary>
public sealed class ColourTablesTests : ContentScenario
{
    [Fact]
    public void EveryColourTableNamesAnAssetForEveryColour()
    {
        int tables = 0;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Loader.Root, "swaps"), "*.yaml"))
        {
            DataAsset asset = Loader.LoadAsset<DataAsset>("swaps/" + Path.GetFileNameWithoutExtension(file));
            if (asset is not SwapTable<ColorType>)
            {
                continue;
            }
            tables++;
            System.Reflection.MethodInfo lookUp = asset.GetType().GetMethod("GetAsset")!;
            foreach (ColorType colour in Enum.GetValues<ColorType>())
            {
                object? value = lookUp.Invoke(asset, new object[] { colour });
                Assert.True(value is not null, $"{Path.GetFileName(file)} has nothing for {colour}");
            }
        }
        Assert.True(tables > 10, "the colour tables were not found");
    }
}
