using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Animation;
using Tami.Engine.Content;
using Tami.Engine.Objects;

namespace Tami.Engine.Tests.Animation;

/// <summary>Controllers written as YAML into a scratch content folder and loaded the way the game loads them.</summary>
public abstract class AnimatorFixture : RuntimeTest
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tami-anim-" + Guid.NewGuid().ToString("N"));
    private int _files;

    protected AnimatorFixture()
    {
        Directory.CreateDirectory(_root);
        Loader = new ContentLoader(_root, TypeDirectory.For(new[] { typeof(AnimatorFixture).Assembly }));
        AnimationContent.Install(Loader);
        Calls.Clear();
    }

    protected ContentLoader Loader { get; }

    /// <summary>What probes heard, in order.</summary>
    protected static List<string> Calls => CallLog.Lines;

    protected AnimatorController Controller(string yaml) =>
        Loader.LoadAsset<AnimatorController>(Write("type: AnimatorController\n" + yaml));

    /// <summary>Writes a content file and returns its content path.</summary>
    protected string Write(string yaml)
    {
        string name = "c" + _files++;
        File.WriteAllText(Path.Combine(_root, name + ".yaml"), yaml);
        return name;
    }

    /// <summary>An active object with an event probe and an animator playing the controller.</summary>
    protected static Animator Spawn(AnimatorController controller, string name = "obj")
    {
        var go = new GameObject(name);
        go.AddComponent<EventProbe>();
        Animator a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return a;
    }

    protected static string State(Animator a, int layer = 0) =>
        StateNames.TryGetValue(a.GetCurrentAnimatorStateInfo(layer).ShortNameHash, out string? n) ? n : "?";

    private static readonly Dictionary<int, string> StateNames = Names("A", "B", "C", "Idle", "Hit", "Red", "Blue", "On", "Off");

    private static Dictionary<int, string> Names(params string[] names)
    {
        var d = new Dictionary<int, string>();
        foreach (string n in names)
        {
            d[NameHash.Of(n)] = n;
        }
        return d;
    }
}

public static class CallLog
{
    public static List<string> Lines { get; } = new();
}

/// <summary>Receives animation events by name.</summary>
public sealed class EventProbe : Behaviour
{
    public void Mark() => CallLog.Lines.Add("Mark");

    public void Other() => CallLog.Lines.Add("Other");

    private void WithFloat(float value) => CallLog.Lines.Add($"WithFloat {value}");

    public void WithText(string value) => CallLog.Lines.Add($"WithText {value}");
}

/// <summary>Records enter, update and exit with its label.</summary>
public sealed class OrderProbe : StateMachineBehaviour
{
    public string label = string.Empty;

    public bool logUpdates;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        CallLog.Lines.Add($"enter {label}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (logUpdates)
        {
            CallLog.Lines.Add($"update {label}");
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        CallLog.Lines.Add($"exit {label}");
}

/// <summary>Clears every trigger when its state is left, as a music section does.</summary>
public sealed class TriggerClearer : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.ResetAllTriggers();
}
