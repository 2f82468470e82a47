using System.Numerics;
using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Engine.Timing;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class AnimatorTests : AnimatorFixture
{
    private const string Params = """
        parameters:
          - {name: Flag, type: Bool}
          - {name: Go, type: Trigger}
          - {name: Other, type: Trigger}
          - {name: Level, type: Float}
          - {name: Count, type: Int}
        """;

    [Theory]
    [InlineData("{parameter: Flag, mode: If}", "SetBool Flag true", true)]
    [InlineData("{parameter: Flag, mode: If}", "", false)]
    [InlineData("{parameter: Flag, mode: IfNot}", "", true)]
    [InlineData("{parameter: Go, mode: If}", "SetTrigger Go", true)]
    [InlineData("{parameter: Level, mode: Greater, threshold: 0.5}", "SetFloat Level 0.6", true)]
    [InlineData("{parameter: Level, mode: Greater, threshold: 0.5}", "SetFloat Level 0.5", false)]
    [InlineData("{parameter: Level, mode: Less, threshold: 0.5}", "SetFloat Level 0.4", true)]
    [InlineData("{parameter: Count, mode: Equals, threshold: 3}", "SetInteger Count 3", true)]
    [InlineData("{parameter: Count, mode: Equals, threshold: 3}", "SetInteger Count 2", false)]
    [InlineData("{parameter: Count, mode: NotEqual, threshold: 3}", "SetInteger Count 2", true)]
    [InlineData("{parameter: Count, mode: Greater, threshold: 3}", "SetInteger Count 4", true)]
    public void ConditionsDecideTheTransition(string condition, string action, bool taken)
    {
        Animator a = Spawn(Controller(Params + $$"""

            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{{condition}}]}]
                  - name: B
            """));
        string[] act = action.Split(' ');
        switch (act[0])
        {
            case "SetBool": a.SetBool(act[1], bool.Parse(act[2])); break;
            case "SetTrigger": a.SetTrigger(act[1]); break;
            case "SetFloat": a.SetFloat(act[1], float.Parse(act[2], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "SetInteger": a.SetInteger(act[1], int.Parse(act[2], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        a.Advance(0.01f);
        Assert.Equal(taken ? "B" : "A", State(a));
    }

    [Fact]
    public void TriggersAreConsumedOnlyByTheTransitionThatTestsThemAndCanBeReset()
    {
        Animator a = Spawn(Controller(Params + """

            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Go, mode: If}]}]
                  - name: B
                    transitions: [{to: A, conditions: [{parameter: Go, mode: If}]}]
            """));
        a.SetTrigger("Go");
        a.SetTrigger("Other");
        a.Advance(0.01f);
        Assert.Equal("B", State(a));
        Assert.False(a.IsTriggerSet(NameHash.Of("Go")));
        Assert.True(a.IsTriggerSet(NameHash.Of("Other")));

        a.Advance(0.01f);
        Assert.Equal("B", State(a)); // consumed: it does not bounce back

        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        a.Advance(0.01f);
        Assert.Equal("B", State(a));

        a.SetTrigger(NameHash.Of("Go"));
        a.ResetAllTriggers();
        Assert.False(a.IsTriggerSet(NameHash.Of("Go")) || a.IsTriggerSet(NameHash.Of("Other")));
    }

    [Fact]
    public void ExitTimesWaitForThePlayHead()
    {
        Animator a = Spawn(Controller(Params + """

            layers:
              - states:
                  - name: A
                    motion: {length: 1}
                    transitions: [{to: B, hasExitTime: true, exitTime: 0.5}]
                  - name: B
                    loop: true
                    motion: {length: 1}
                    transitions: [{to: C, hasExitTime: true, exitTime: 0.5, conditions: [{parameter: Go, mode: If}]}]
                  - name: C
            """));
        a.Advance(0.4f);
        Assert.Equal("A", State(a));
        a.Advance(0.2f);
        Assert.Equal("B", State(a));

        // Looping: the trigger waits for the next crossing of the exit time, one pass later.
        a.Advance(0.7f);
        a.SetTrigger("Go");
        a.Advance(0.5f);
        Assert.Equal("B", State(a));
        a.Advance(0.4f);
        Assert.Equal("C", State(a));
    }

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotReenterUnlessAllowed()
    {
        Animator a = Spawn(Controller(Params + """

            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Flag, mode: If}]}]
                  - name: B
                  - name: Hit
                    behaviours: [{type: OrderProbe, label: hit}]
                anyStateTransitions:
                  - {to: Hit, conditions: [{parameter: Go, mode: If}]}
                  - {to: B, conditions: [{parameter: Other, mode: If}]}
            """));
        a.SetBool("Flag", true);
        a.SetTrigger("Go");
        a.Advance(0.01f);
        Assert.Equal("Hit", State(a));
        Assert.Equal(new[] { "enter hit" }, Calls);

        a.SetTrigger("Go");
        a.Advance(0.01f);
        Assert.Equal(new[] { "enter hit" }, Calls);
        Assert.True(a.IsTriggerSet(NameHash.Of("Go"))); // a transition not taken consumes nothing
        a.ResetTrigger("Go");

        a.SetTrigger("Other");
        a.Advance(0.01f);
        Assert.Equal("B", State(a));
        a.SetTrigger("Other");
        a.Advance(0.01f);
        Assert.Equal("B", State(a));
        Assert.True(a.IsTriggerSet(NameHash.Of("Other")));
    }

    [Fact]
    public void PlayJumpsToANormalizedTimeAndWritesThatPose()
    {
        Animator a = Spawn(Controller("""
            layers:
              - states:
                  - name: A
                  - name: B
                    motion:
                      tracks:
                        - {kind: LocalPosition, x: {linear: [0, 0, 2, 4]}}
                        - {kind: LocalEulerZ, curve: {linear: [0, 0, 2, 90]}}
            """));
        a.Transform.LocalPosition = new Vector3(0, 7, 0);
        a.Play("B", 0, 0.5f);
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.Equal(0.5f, info.NormalizedTime, 5);
        Assert.Equal(2f, info.Length);

        a.Advance(0f);
        Assert.Equal(new Vector3(2, 7, 0), a.Transform.LocalPosition); // untouched axes stay
        Assert.Equal(45f, a.Transform.EulerZ, 3);

        a.Advance(10f);
        Assert.Equal(4f, a.Transform.LocalPosition.X); // a state that does not loop holds its end
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
    }

    [Fact]
    public void CrossFadesBlendContinuousValuesAndSwitchFlagsAtOnce()
    {
        Animator a = Spawn(Controller(Params + """

            layers:
              - states:
                  - name: A
                    motion:
                      tracks:
                        - {kind: LocalScale, curve: {constant: [0, 1, 1]}}
                        - {kind: Enabled, component: EventProbe, curve: {constant: [0, 1, 1]}}
                    transitions: [{to: B, duration: 1, conditions: [{parameter: Go, mode: If}]}]
                  - name: B
                    motion:
                      tracks:
                        - {kind: LocalScale, curve: {constant: [0, 1, 3]}}
                        - {kind: Enabled, component: EventProbe, curve: {constant: [0, 1, 0]}}
            """));
        EventProbe probe = a.GetComponent<EventProbe>()!;
        a.Advance(0.1f);
        a.SetTrigger("Go");
        a.Advance(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.False(probe.Enabled);
        Assert.Equal(1f, a.Transform.LocalScale.X, 4);
        a.Advance(0.5f);
        Assert.Equal(2f, a.Transform.LocalScale.X, 4);
        a.Advance(0.6f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new Vector3(3, 3, 3), a.Transform.LocalScale);
    }

    [Fact]
    public void SwappingTheControllerRestartsAtItsDefaultStateAndKeepsSharedParameters()
    {
        const string colour = """
            parameters:
              - {name: Flag, type: Bool}
              - {name: Count, type: Int}
            layers:
              - defaultState: {0}
                states:
                  - name: {0}
                    behaviours: [{type: OrderProbe, label: {0}}]
                    motion:
                      events: [{time: 0, function: Mark}]
                  - name: Idle
            """;
        AnimatorController red = Controller(colour.Replace("{0}", "Red", System.StringComparison.Ordinal));
        AnimatorController blue = Controller(colour.Replace("{0}", "Blue", System.StringComparison.Ordinal).Replace("type: Int", "type: Float", System.StringComparison.Ordinal));
        Animator a = Spawn(red);
        a.SetBool("Flag", true);
        a.SetInteger("Count", 4);
        a.Advance(0.1f);
        Assert.Equal("Red", State(a));

        a.RuntimeAnimatorController = blue;
        Assert.Same(blue, a.RuntimeAnimatorController);
        a.Advance(0.1f);
        Assert.Equal("Blue", State(a));
        Assert.True(a.GetBool("Flag"));
        Assert.Equal(0f, a.GetFloat("Count")); // same name, other type: default
        Assert.Equal(new[] { "enter Red", "Mark", "enter Blue", "Mark" }, Calls);
    }

    [Fact]
    public void TheFrameLoopStepsEnabledAnimatorsAfterUpdate()
    {
        AnimatorController c = Controller(Params + """

            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Go, mode: If}]}]
                  - name: B
                    motion: {length: 1}
            """);
        Animator a = Spawn(c);
        a.GameObject.AddComponent<TriggerInUpdate>();
        Loop.Run(1);
        Assert.Equal("B", State(a)); // the trigger set in Update was seen in the same frame

        Loop.Run(5);
        float t = a.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.Equal(0.1f, t, 4);
        a.Enabled = false;
        Loop.Run(5);
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.Enabled = true;
        a.Speed = 2f;
        Loop.Run(5);
        Assert.Equal(0.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void CopiesOfATemplateShareTheControllerButNotTheirState()
    {
        string controller = Write("type: AnimatorController\n" + Params + """

            layers:
              - states:
                  - name: A
                    transitions: [{to: B, conditions: [{parameter: Flag, mode: If}]}]
                  - name: B
            """);
        string template = Write($$"""
            name: Piece
            components:
              - type: Animator
                controller: {asset: {{controller}}}
                speed: 2
            """);
        GameObject t = Loader.LoadTemplate(template);
        Animator first = EngineObject.Instantiate(t).GetComponent<Animator>()!;
        Animator second = EngineObject.Instantiate(t).GetComponent<Animator>()!;
        Assert.Same(first.RuntimeAnimatorController, second.RuntimeAnimatorController);
        Assert.Equal(2f, second.Speed);
        first.SetBool("Flag", true);
        Loop.Run(1);
        Assert.Equal("B", State(first));
        Assert.Equal("A", State(second));
    }

    [Fact]
    public void UnknownNamesAreWarnedOnceAndIgnored()
    {
        Animator a = Spawn(Controller(Params + """

            layers:
              - states: [{name: A}]
            """));
        a.SetBool("Missing", true);
        a.SetBool("Missing", true);
        a.SetFloat("Flag", 1f);
        a.Play("Nowhere");
        Assert.False(a.GetBool("Missing"));
        Assert.Equal(3, Log.Lines.Count);
        Assert.Equal("A", State(a));
    }

    private sealed class TriggerInUpdate : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 1)
            {
                GetComponent<Animator>()!.SetTrigger("Go");
            }
        }
    }
}
