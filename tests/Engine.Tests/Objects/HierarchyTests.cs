using System;
using System.Numerics;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Objects;

public sealed class HierarchyTests : RuntimeTest
{
    [Fact]
    public void WorldPoseFollowsParentsAndSurvivesReparenting()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerZ, 3);

        child.Transform.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerZ, 3);

        child.Transform.Position = new Vector3(10, 4, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndFindsLookDownAndUp()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        b.SetActive(false);
        Recorder hidden = b.AddComponent<Recorder>();
        b.Transform.SetAsFirstSibling();

        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(hidden, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        Assert.Same(root.Transform, a.GetComponentInParent<Transform>()!.Root);
        Assert.Equal("root/a", a.Transform.GetPath());
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void InstantiateCopiesTheHierarchyAndRemapsInnerReferences()
    {
        var template = new GameObject("Tmpl");
        Recorder top = template.AddComponent<Recorder>();
        var inner = new GameObject("Inner");
        inner.Transform.SetParent(template.Transform);
        Recorder innerRec = inner.AddComponent<Recorder>();
        var outsider = new GameObject("Out").AddComponent<Recorder>();
        top.other = innerRec;
        top.friends.Add(innerRec);
        top.friends.Add(outsider);
        top.label = "top";

        GameObject copy = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);

        Assert.Equal("Tmpl", copy.Name);
        Recorder copiedTop = copy.GetComponent<Recorder>()!;
        Recorder copiedInner = copy.Transform.GetChild(0).GetComponent<Recorder>()!;
        Assert.NotSame(top, copiedTop);
        Assert.Equal("top", copiedTop.label);
        Assert.Same(copiedInner, copiedTop.other);
        Assert.NotSame(top.friends, copiedTop.friends);
        Assert.Same(copiedInner, copiedTop.friends[0]);
        Assert.Same(outsider, copiedTop.friends[1]);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
    }

    [Fact]
    public void LayerChangesAreObservable()
    {
        var go = new GameObject("x");
        int seen = -1;
        go.LayerChanged += g => seen = g.Layer;
        go.Layer = 9;
        Assert.Equal(9, seen);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
