using System.Linq;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class AnimationEventTests : AnimatorFixture
{
    private Animator OneSecond(bool loop) => Spawn(Controller($$"""
        layers:
          - states:
              - name: A
                loop: {{(loop ? "true" : "false")}}
                motion:
                  length: 1
                  events:
                    - {time: 0.9, function: Other}
                    - {time: 0.5, function: Mark}
                    - {time: 0.7, function: WithFloat, floatParameter: 2.5}
                    - {time: 0.8, function: WithText, stringParameter: hi}
        """));

    [Theory]
    [InlineData(false, new[] { 0.1f, 0.3f, 0.3f, 0.3f, 5f }, 1)]
    [InlineData(false, new[] { 3f }, 1)]
    [InlineData(true, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, 2)]
    [InlineData(true, new[] { 2.95f }, 3)]
    public void EachEventFiresOncePerPassAlsoWhenAFrameJumpsOverIt(bool loop, float[] steps, int passes)
    {
        Animator a = OneSecond(loop);
        foreach (float dt in steps)
        {
            a.Advance(dt);
        }
        string[] pass = { "Mark", "WithFloat 2.5", "WithText hi", "Other" };
        Assert.Equal(Enumerable.Repeat(pass, passes).SelectMany(p => p), Calls);
    }

    [Fact]
    public void AnEventExactlyAtTheEndFiresOnceAndOneAtTheStartFiresOnEntry()
    {
        Animator a = Spawn(Controller("""
            parameters: [{name: Go, type: Trigger}]
            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Go, mode: If}]}]
                  - name: B
                    motion:
                      length: 0.5
                      events: [{time: 0, function: Mark}, {time: 0.5, function: Other}]
            """));
        a.Advance(0.1f);
        a.SetTrigger("Go");
        a.Advance(0.1f);
        Assert.Equal(new[] { "Mark" }, Calls);
        a.Advance(0.4f);
        a.Advance(0.1f);
        a.Advance(0.1f);
        Assert.Equal(new[] { "Mark", "Other" }, Calls);

        // Playing from the start again fires the entry event at the next step, once.
        a.Play("B", 0, 0f);
        a.Advance(0.1f);
        a.Advance(0.1f);
        Assert.Equal(new[] { "Mark", "Other", "Mark" }, Calls);
    }

    [Fact]
    public void EventsWithoutAReceiverAreReportedWhenBound()
    {
        Animator a = Spawn(Controller("""
            layers:
              - states:
                  - name: A
                    motion: {length: 1, events: [{time: 0.5, function: NobodyHasThis}]}
            """));
        a.Advance(1f);
        Assert.Contains(Log.Lines, l => l.Text.Contains("NobodyHasThis", System.StringComparison.Ordinal));
    }

    [Fact]
    public void ABehaviourThatSwapsTheControllerFromAnEventEndsTheStep()
    {
        AnimatorController next = Controller("""
            layers: [{states: [{name: C}]}]
            """);
        Animator a = Spawn(Controller("""
            layers:
              - states:
                  - name: A
                    motion:
                      length: 1
                      events: [{time: 0.2, function: Swap}, {time: 0.3, function: Mark}]
            """));
        a.GameObject.AddComponent<Swapper>().next = next;
        a.Advance(0.5f);
        Assert.Empty(Calls);
        Assert.Same(next, a.RuntimeAnimatorController);
    }

    private sealed class Swapper : Behaviour
    {
        public AnimatorController? next;

        public void Swap() => GetComponent<Animator>()!.RuntimeAnimatorController = next;
    }
}
