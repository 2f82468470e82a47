using System;
using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class TrackTests : AnimatorFixture
{
    public TrackTests()
    {
        AnimationObjects.Resolver = static (type, name) => type == typeof(Frame) ? new Frame(name) : null;
    }

    [Fact]
    public void MemberTracksWriteFloatsFlagsColoursAndFrames()
    {
        Animator a = Spawn(Controller("""
            layers:
              - states:
                  - name: A
                    loop: true
                    motion:
                      length: 1
                      tracks:
                        - {kind: Float, path: Child, component: Painted, member: Amount, curve: {linear: [0, 0, 1, 10]}}
                        - {kind: Bool, path: Child, component: Painted, member: lit, curve: [[0, 0, 0, inf], [0.5, 1]]}
                        - {kind: Color, path: Child, component: Painted, member: tint, colors: [{time: 0, color: "#000000"}, {time: 1, color: "#FFFFFF"}]}
                        - {kind: Frames, path: Child, component: Painted, member: frame, frames: [one, two, three, four], frameRate: 4}
            """));
        var child = new GameObject("Child");
        child.Transform.SetParent(a.Transform, false);
        Painted painted = child.AddComponent<Painted>();

        a.Advance(0.25f);
        Assert.Equal(2.5f, painted.Amount, 4);
        Assert.False(painted.lit);
        Assert.Equal(0.25f, painted.tint.R, 4);
        Assert.Equal("two", painted.frame?.Name);

        a.Advance(0.5f);
        Assert.True(painted.lit);
        Assert.Equal("four", painted.frame?.Name);

        a.Advance(0.5f); // wrapped into the next pass
        Assert.Equal("two", painted.frame?.Name);
        Assert.Equal(2.5f, painted.Amount, 4);
    }

    [Fact]
    public void AFloatParameterCanDriveTheNormalizedTime()
    {
        Animator a = Spawn(Controller("""
            parameters: [{name: LoopTime, type: Float}]
            layers:
              - states:
                  - name: A
                    timeParameter: LoopTime
                    motion:
                      length: 2
                      tracks: [{kind: LocalPosition, y: {linear: [0, 0, 2, 1]}}]
                      events: [{time: 1, function: Mark}]
            """));
        a.SetFloat("LoopTime", 0.25f);
        a.Advance(5f);
        Assert.Equal(0.25f, a.Transform.LocalPosition.Y, 4);
        Assert.Empty(Calls);
        a.SetFloat("LoopTime", 0.75f);
        a.Advance(0f);
        Assert.Equal(0.75f, a.Transform.LocalPosition.Y, 4);
        Assert.Equal(new[] { "Mark" }, Calls);
    }

    [Fact]
    public void TracksWhoseTargetIsMissingAreSkippedWithAWarning()
    {
        Animator a = Spawn(Controller("""
            layers:
              - states:
                  - name: A
                    motion:
                      tracks:
                        - {kind: LocalScale, path: Nobody, curve: {constant: [0, 1, 2]}}
                        - {kind: Enabled, component: NoSuchComponent, curve: {constant: [0, 1, 0]}}
                        - {kind: Float, component: EventProbe, member: missing, curve: {constant: [0, 1, 0]}}
                        - {kind: LocalScale, curve: {constant: [0, 1, 3]}}
            """));
        a.Advance(0.1f);
        Assert.Equal(new Vector3(3, 3, 3), a.Transform.LocalScale);
        Assert.Equal(3, Log.Lines.FindAll(l => l.Text.Contains("skipped", StringComparison.Ordinal)).Count);
    }

    public sealed class Frame
    {
        public Frame(string name) => Name = name;

        public string Name { get; }
    }

    public sealed class Painted : Behaviour
    {
        public bool lit;
        public Color tint;
        public Frame? frame;

        public float Amount { get; set; }
    }
}
