using System.Collections.Generic;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class TimedObjectTests
{
    [Fact]
    public void KeysOrderByTimeThenHashAndTheSameObjectTwiceIsEqual()
    {
        object a = new();
        object b = new();
        var aAt1 = new TimedObject(1.0, a);
        Assert.Equal(aAt1, new TimedObject(1.0, a));
        Assert.NotEqual(aAt1, new TimedObject(1.0, b));
        Assert.Equal(-1, new TimedObject(0.5, a).CompareTo(new TimedObject(2.0, b)));
        Assert.Equal(1, new TimedObject(2.0, a).CompareTo(new TimedObject(0.5, b)));
        Assert.Equal(a.GetHashCode().CompareTo(b.GetHashCode()), aAt1.CompareTo(new TimedObject(1.0, b)));

        var keys = new List<TimedObject> { new(3, a), new(1, b), new(2, a) };
        keys.Sort();
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, keys.ConvertAll(k => k.time));
    }

    [Fact]
    public void TextShowsTenDecimalsAndTheHash()
    {
        object o = new();
        Assert.Equal($"TimedObject: t=1.2500000000 #{o.GetHashCode()}", new TimedObject(1.25, o).ToString());
    }

    [Fact]
    public void TheSortedMapRefusesAnExactDuplicateAndKeepsTheEarliestFirst()
    {
        var map = new SortedTimedMap<string>();
        object o = new();
        Assert.True(map.TryAdd(new TimedObject(2, o), "late"));
        Assert.True(map.TryAdd(new TimedObject(1, o), "early"));
        Assert.False(map.TryAdd(new TimedObject(2, o), "again"));
        Assert.Equal("early", map[0].Value);
        Assert.True(map.Remove(new TimedObject(1, o)));
        Assert.Equal("late", map[0].Value);
        Assert.Equal(1, map.Count);
    }
}
