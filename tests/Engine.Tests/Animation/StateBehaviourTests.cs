using Tami.Engine.Animation;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class StateBehaviourTests : AnimatorFixture
{
    private const string TwoStates = """
        parameters: [{name: Go, type: Trigger}]
        layers:
          - behaviours: [{type: OrderProbe, label: layer}]
            states:
              - name: A
                behaviours: [{type: OrderProbe, label: A}]
                transitions: [{to: B, conditions: [{parameter: Go, mode: If}]}]
              - name: B
                behaviours: [{type: OrderProbe, label: B1}, {type: OrderProbe, label: B2, logUpdates: true}]
        """;

    [Fact]
    public void OldStateLeavesBeforeTheNewEntersAndLayerBehavioursWrapStateOnes()
    {
        Animator a = Spawn(Controller(TwoStates));
        a.Advance(0.1f);
        Assert.Equal(new[] { "enter layer", "enter A" }, Calls);
        Calls.Clear();

        a.SetTrigger("Go");
        a.Advance(0.1f);
        Assert.Equal(new[] { "exit A", "exit layer", "enter layer", "enter B1", "enter B2", "update B2" }, Calls);
    }

    [Fact]
    public void EveryAnimatorHasItsOwnCopies()
    {
        AnimatorController c = Controller(TwoStates);
        Animator first = Spawn(c, "first");
        Animator second = Spawn(c, "second");
        OrderProbe[] mine = first.GetBehaviours<OrderProbe>();
        OrderProbe[] theirs = second.GetBehaviours<OrderProbe>();
        Assert.Equal(new[] { "layer", "A", "B1", "B2" }, System.Array.ConvertAll(mine, b => b.label));
        Assert.NotSame(mine[0], theirs[0]);
        Assert.NotSame(c.layers[0].behaviours[0], mine[0]);
    }

    [Fact]
    public void ABehaviourClearingTriggersOnExitDoesNotStopOtherLayersInTheSameStep()
    {
        Animator a = Spawn(Controller("""
            parameters: [{name: Music B, type: Trigger}, {name: Ambience B, type: Trigger}]
            layers:
              - name: Music
                states:
                  - name: A
                    behaviours: [{type: TriggerClearer}]
                    transitions: [{to: B, conditions: [{parameter: Music B, mode: If}]}]
                  - name: B
              - name: Ambience
                states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Ambience B, mode: If}]}]
                  - name: B
            """));
        a.Advance(0.1f);
        a.SetTrigger("Music B");
        a.SetTrigger("Ambience B");
        a.Advance(0.1f);
        Assert.Equal("B", State(a, 0));
        Assert.Equal("B", State(a, 1));
    }

    [Fact]
    public void PlayNotifiesOnlyWhenTheStateChanges()
    {
        Animator a = Spawn(Controller(TwoStates));
        a.Play("B", 0, 0f);
        a.Play("B", 0, 0.5f);
        Assert.Equal(new[] { "enter layer", "enter B1", "enter B2" }, Calls);
    }
}
