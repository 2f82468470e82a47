/*
 * Moves a pointer onto an emitter in Level1, presses, releases and moves away, checking the halo
 * after each step. A frame is run before each check, so that PointerFeedback can take up the new
 * pointer state.
 */
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Board;
using Tami.Game.Presentation;
using Xunit;
using PointerInput = Tami.Engine.Input.Input;

namespace Tami.Game.Tests.Scenarios;

public sealed class PointerFeedbackTests : FlowScenario
{
    [Fact]
    public void APieceUnderThePointerGetsAHaloThatStrengthensWhilePressedAndGoesWithThePointer()
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level1"), false);
        RunUntilIdle();
        var feedback = Runtime.FindObjectOfType<PointerFeedback>()!;
        SpriteRenderer halo = feedback.highlight!;
        Emitter emitter = Runtime.FindObjectOfType<Emitter>()!;
        // Projected through the camera, so the pointer lands on the emitter wherever the level
        // places it.
        Vector2 over = Camera.Main!.WorldToScreenPoint(emitter.Transform.Position);

        PointerInput.Hover(over);
        Loop.Frame();
        Assert.Equal(emitter.GameObject, feedback.Target);
        Assert.True(halo.Enabled);
        // Kept as the baseline: the pressed halo need only be more opaque, not reach a set value.
        float hover = halo.color.A;

        PointerInput.PointerDown(0, over);
        Loop.Frame();
        Assert.True(halo.color.A > hover, $"pressed {halo.color.A} against hovering {hover}");
        PointerInput.PointerUp(0, over);

        // A screen point away from the emitter, where no target is expected.
        PointerInput.Hover(new Vector2(2f, 2f));
        Loop.Frame();
        Assert.Null(feedback.Target);
        Assert.False(halo.Enabled);
    }
}
