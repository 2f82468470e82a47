using System.Collections.Generic;
using System.Reflection;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Presentation;
using Xunit;

namespace Tami.Game.Tests.Grid;

public sealed class SharedTablesTests
{
    public static TheoryData<string, int> PhysicsLayers => new()
    {
        { "None", Layers.None },
        { "Ball", Layers.Ball },
        { "Block", Layers.Block },
        { "Dragged", Layers.Dragged },
        { "Spot", Layers.Spot },
        { "BlockedSpot", Layers.BlockedSpot },
        { "Slider", Layers.Slider },
        { "MovingBlock", Layers.MovingBlock },
        { "TurningBlock", Layers.TurningBlock },
    };

    [Theory]
    [MemberData(nameof(PhysicsLayers))]
    public void LayersAreTheProjectsIndicesAndMaskToOneBit(string name, int layer)
    {
        Assert.Equal(ProjectTables.ContentSettings.LayerIndex(name), layer);
        Assert.InRange(layer, 1, 31);
        Assert.Equal(1 << layer, Layers.Mask(layer));
    }

    [Fact]
    public void MaskCombinesAnyNumberOfLayers()
    {
        Assert.Equal(0, Layers.Mask());
        Assert.Equal((1 << Layers.Ball) | (1 << Layers.Block), Layers.Mask(Layers.Ball, Layers.Block, Layers.Ball));
        Assert.Equal(1 << 31, Layers.Mask(31));
        Assert.Equal(1 << 1, Layers.Mask(33)); // only the low five bits of an index count
    }

    [Fact]
    public void SortingLayersAreTheProjectsIds()
    {
        ProjectSettings settings = ProjectTables.ContentSettings;
        int[] ids = { SortingLayers.Character, SortingLayers.Ball, SortingLayers.Separator, SortingLayers.Lifted };
        string[] names = { "Character", "Ball", "Separator", "Lifted" };
        for (int i = 0; i < ids.Length; i++)
        {
            Assert.Equal(settings.SortingLayerId(names[i]), ids[i]);
            Assert.NotEqual(-1, ids[i]);
        }
        Assert.Equal(ids.Length, new HashSet<int>(ids).Count);
    }

    [Fact]
    public void AnimatorParametersAreDistinctNameHashes()
    {
        Assert.Equal(NameHash.Of("Reflect Left"), AnimatorParameters.ReflectL);
        Assert.Equal(NameHash.Of("Reflect Right"), AnimatorParameters.ReflectR);
        Assert.Equal(NameHash.Of("Level Select"), AnimatorParameters.LevelSelect);
        var seen = new HashSet<int>();
        foreach (FieldInfo field in typeof(AnimatorParameters).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            Assert.True(seen.Add((int)field.GetValue(null)!), $"{field.Name} repeats another parameter's hash");
        }
        Assert.Equal(19, seen.Count);
    }

    [Theory]
    [InlineData(ColorType.White, 0.375f, 0.375f, 0.375f)]
    [InlineData(ColorType.Red, 1f, 0f, 0f)]
    [InlineData(ColorType.Orange, 1f, 0.46078432f, 0.007843138f)]
    [InlineData(ColorType.Black, 0f, 0f, 0f)]
    [InlineData(ColorType.Blue, 0.23921569f, 0.56078434f, 0.8509804f)]
    public void ColoursAreTheDisplayTable(ColorType type, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1f), Colored.GetColor(type));
}
