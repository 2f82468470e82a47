using System;
using System.IO;
using Tami.Engine.Animation;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using Xunit;

namespace Tami.Engine.Tests.Animation;

public sealed class ControllerContentTests : AnimatorFixture
{
    private static ContentLoader RealContent()
    {
        var loader = new ContentLoader(ContentLoader.FindRoot());
        AnimationContent.Install(loader);
        return loader;
    }

    [Fact]
    public void EveryControllerInTheContentFolderLoads()
    {
        ContentLoader loader = RealContent();
        string root = loader.Root;
        string[] files = Directory.GetFiles(Path.Combine(root, "animators"), "*.yaml", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            // The music state machine's behaviours are game types, unknown here; the game's tests load it.
            if (Path.GetFileName(file).StartsWith("Music", StringComparison.Ordinal))
            {
                continue;
            }
            string path = Path.GetRelativePath(root, file).Replace('\\', '/')[..^".yaml".Length];
            AnimatorController c = loader.LoadAsset<AnimatorController>(path);
            Assert.True(c.layers.Length > 0, path);
        }
    }

    // What the pieces ask of their controllers: parameters they set, states they play, methods the events call.
    [Theory]
    [InlineData("QuarterBlock", "Rotate", "Up Right Down Left", "EnableRotateCollider DisableRotateCollider RotationDone")]
    [InlineData("HalfBlock", "Rotate", "East West", "EnableRotateCollider DisableRotateCollider RotationDone")]
    [InlineData("Separator", "Pass|Reflect Left|Reflect Right", "Pass|Reflect Left|Reflect Right", "")]
    [InlineData("Emitter", "Active Emit", "", "")]
    [InlineData("Goal", "Active Hit", "", "")]
    [InlineData("Totem", "Moved Pulse Active", "", "")]
    [InlineData("Character", "Dragged Hit LoopTime", "", "")]
    [InlineData("Slider", "Slide", "", "StartSliding StartMoving")]
    [InlineData("Ball", "Jump", "", "")]
    public void PiecesFindTheNamesTheyUse(string file, string parameters, string states, string functions)
    {
        ContentLoader loader = RealContent();
        AnimatorController c = loader.LoadAsset<AnimatorController>("animators/" + file);
        foreach (string p in Split(parameters))
        {
            Assert.True(c.IndexOfParameter(NameHash.Of(p)) >= 0, $"{file} lacks parameter '{p}'");
        }
        foreach (string s in Split(states))
        {
            Assert.True(c.layers[0].IndexOfState(NameHash.Of(s)) >= 0, $"{file} lacks state '{s}'");
        }
        foreach (string f in Split(functions))
        {
            Assert.True(Array.Exists(c.layers[0].states, st => Array.Exists(st.motion.events, e => e.function == f)), $"{file} never calls {f}");
        }
    }

    [Fact]
    public void TheTurnCallsItsEventsInOrderAndEndsAtRest()
    {
        ContentLoader loader = RealContent();
        Animator a = Spawn(loader.LoadAsset<AnimatorController>("animators/QuarterBlock"));
        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(a.Transform, false);
        a.GameObject.AddComponent<TurnProbe>();
        a.Play("Up", 0, 1f);
        a.Advance(0.02f);
        CallLog.Lines.Clear();

        a.SetTrigger("Rotate");
        for (int i = 0; i < 30; i++)
        {
            a.Advance(1f / 60f);
        }
        Assert.Equal(new[] { "EnableRotateCollider", "DisableRotateCollider", "RotationDone" }, CallLog.Lines);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Right"));
        Assert.Equal(0f, sprite.Transform.EulerZ, 3);
    }

    [Theory]
    [InlineData("layers:\n - states:\n   - name: A\n     transitions: [{to: Nowhere, hasExitTime: true}]", "no state 'Nowhere'", 5)]
    [InlineData("layers:\n - states:\n   - name: A\n     transitions:\n      - {to: A, conditions: [{parameter: Go}]}", "no parameter 'Go'", 6)]
    [InlineData("layers:\n - states:\n   - name: A\n     transitions: [{to: A}]", "needs a condition or an exit time", 5)]
    [InlineData("parameters: [{name: F, type: Float}]\nlayers: [{states: [{name: A, transitions: [{to: A, conditions: [{parameter: F, mode: If}]}]}]}]", "cannot be tested with If", 3)]
    [InlineData("layers:\n - defaultState: B\n   states: [{name: A}]", "default state 'B'", 3)]
    [InlineData("layers:\n - states:\n   - name: A\n   - name: A", "declared twice", 5)]
    [InlineData("layers: [{states: [{name: A, speed: fast}]}]", "expected a number", 2)]
    public void MistakesNameTheFileTheLineAndWhatIsWrong(string yaml, string expected, int line)
    {
        ContentException e = Assert.Throws<ContentException>(() => Controller(yaml));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.EndsWith(".yaml", e.File, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
    }

    private static string[] Split(string list) =>
        list.Split(list.Contains('|', StringComparison.Ordinal) ? '|' : ' ', StringSplitOptions.RemoveEmptyEntries);

    private sealed class TurnProbe : Behaviour
    {
        private void EnableRotateCollider() => CallLog.Lines.Add(nameof(EnableRotateCollider));

        private void DisableRotateCollider() => CallLog.Lines.Add(nameof(DisableRotateCollider));

        private void RotationDone() => CallLog.Lines.Add(nameof(RotationDone));
    }
}
