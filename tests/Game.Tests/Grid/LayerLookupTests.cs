using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Grid;

public sealed class LayerLookupTests : RuntimeTest
{
    [Fact]
    public void NamesMissingFromTheSettingsAreLoggedAndGiveMinusOne()
    {
        // The settings of a bare runtime know only "Default".
        Assert.Equal(-1, Layers.Lookup("Ball"));
        Assert.Equal(-1, SortingLayers.Lookup("Lifted"));
        Assert.Equal(0, Layers.Lookup("Default"));
        Assert.Equal(2, Log.Lines.Count);
        Assert.All(Log.Lines, line => Assert.Equal(LogType.Error, line.Type));
        Assert.Contains("\"Ball\"", Log.Lines[0].Text, System.StringComparison.Ordinal);
        Assert.Contains("sorting layer named \"Lifted\"", Log.Lines[1].Text, System.StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(typeof(Layers))]
    [InlineData(typeof(SortingLayers))]
    public void TheTablesAreFilledAtFirstUseNotWhenTheRuntimeLikes(System.Type table) =>
        Assert.Equal(default, table.Attributes & System.Reflection.TypeAttributes.BeforeFieldInit);
}
