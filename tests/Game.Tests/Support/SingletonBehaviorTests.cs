using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Support;
using Xunit;

namespace Tami.Game.Tests.Support;

public sealed class SingletonBehaviorTests : RuntimeTest
{
    public SingletonBehaviorTests()
    {
        Solo.Calls.Clear();
    }

    [Fact]
    public void TheFirstEnabledObjectRegistersAndDuplicatesAreIgnored()
    {
        Solo first = Make("first", enabled: true);
        Solo second = Make("second", enabled: true);
        Assert.Same(first, Solo.Instance);
        Assert.Equal(new[] { "first:Initialized", "first:OnAwake", "second:OnAwake" }, Solo.Calls);

        second.Enabled = false;
        Assert.Same(first, Solo.Instance);

        first.Enabled = false;
        Assert.Null(Solo.Instance);
        second.Enabled = true;
        Assert.Same(second, Solo.Instance);
    }

    [Fact]
    public void ACreatedDisabledObjectAwakesWithoutRegistering()
    {
        Solo quiet = Make("quiet", enabled: false);
        Assert.Null(Solo.Instance);
        Assert.Equal(new[] { "quiet:OnAwake" }, Solo.Calls);
        quiet.Enabled = true;
        Assert.Same(quiet, Solo.Instance);
        Assert.Equal("quiet:Initialized", Solo.Calls[^1]);
    }

    [Fact]
    public void ADestroyedInstanceFreesTheSlotAndADuplicateOnlyTakesOverAtItsNextEnabling()
    {
        Solo first = Make("first", enabled: true);
        Solo waiting = Make("waiting", enabled: true);
        EngineObject.Destroy(first.GameObject);
        Loop.Run(1);
        Assert.Null(Solo.Instance);
        waiting.Enabled = false;
        waiting.Enabled = true;
        Assert.Same(waiting, Solo.Instance);
    }

    private static Solo Make(string name, bool enabled)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Solo s = go.AddComponent<Solo>();
        s.Enabled = enabled;
        go.SetActive(true);
        return s;
    }

    private sealed class Solo : SingletonBehavior<Solo>
    {
        public static readonly List<string> Calls = new();

        protected override void OnAwake() => Calls.Add(Name + ":OnAwake");

        protected override void Initialized() => Calls.Add(Name + ":Initialized");
    }
}
