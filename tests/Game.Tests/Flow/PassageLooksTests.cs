using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Presentation;
using Tami.Game.Presentation.Fitting;
using Tami.Game.Tests.Scenarios;
using Xunit;
using State = Tami.Game.Flow.SceneTransition.State;

namespace Tami.Game.Tests.Flow;

/// <summary>What the player sees of a passage between scenes: the loading picture, the number, the colours.</summary>
public sealed class PassageLooksTests : FlowScenario
{
    // coming: "backdrop" is the colour of the backdrop picked for a level, else the colour itself.
    [Theory]
    [InlineData("Level2", true, false, "Level3", "loading_a loading_b loading_c", "3", "backdrop")]
    [InlineData("Level3", true, false, "Intermission1", "loading_intermission", "", "#101418FF")]
    [InlineData("Level1", false, false, "Title", "loading_intermission", "", "#EFE6D8FF")]
    [InlineData("Level3", false, true, "Level2", "loading_a loading_b loading_c", "2", "backdrop")]
    public void ThePassageShowsTheComingScenesPictureNumberAndColourWhereTheCameraWaits(
        string from, bool forward, bool reducedMotion, string to, string pictures, string number, string coming)
    {
        Boot();
        Tami.Game.Menu.Menu.Instance!.Settings.ReducedMotion = reducedMotion;
        SceneLoader.LoadScene(SceneManager.BuildIndexOf(from), false);
        RunUntilIdle();
        SceneTransition transition = Transition;
        var presenter = transition.GetComponent<TransitionPresenter>()!;
        Camera camera = transition.GetComponent<Camera>()!;
        GameObject group = transition.loadingGroup!;
        SpriteRenderer picture = presenter.loading!.GetComponent<SpriteRenderer>()!;
        TextLabel label = presenter.levelNumber!;
        // A colour of its own, so that the turn to any coming colour shows.
        Color start = new(0.2f, 0.5f, 0.9f);
        camera.backgroundColor = start;

        if (forward)
        {
            transition.ToNext(false);
        }
        else
        {
            transition.ToPrevious(false);
        }
        Assert.True(group.ActiveSelf, "the loading picture shows as the passage begins");
        Assert.Contains(picture.sprite!.Name, pictures.Split(' '));
        Assert.Equal((number, number.Length > 0), (label.text, label.Enabled));

        var prepared = new List<Color>();
        var fadingOut = new List<float>();
        State last = transition.MovementState;
        for (int i = 0; i < 400 && transition.MovementState != State.None; i++)
        {
            Loop.Frame();
            State stage = transition.MovementState;
            if (stage == State.None)
            {
                break;
            }
            if (stage == State.In && last != State.In)
            {
                // The frame the way in begins shows the camera on the side it comes back from, with the indicator.
                Vector3 camAt = transition.Transform.Position, back = transition.Pan.From;
                Assert.True(Math.Abs(camAt.X - back.X) < 1e-3f && Math.Abs(camAt.Y - back.Y) < 1e-3f, $"the way in begins with the camera at {camAt}, not at {back}");
            }
            last = stage;
            // The indicator waits where the camera goes out to, and leaves with it on the way in.
            Vector3 at = group.Transform.Position, expected = stage == State.In ? transition.Pan.From : transition.Pan.To;
            Assert.True(Math.Abs(at.X - expected.X) < 1e-3f && Math.Abs(at.Y - expected.Y) < 1e-3f, $"in {stage} the indicator is at {at}, the pan's point at {expected}");
            Assert.True(group.ActiveSelf, $"the loading picture went in {stage}");
            if (stage == State.Prepare)
            {
                prepared.Add(camera.backgroundColor);
            }
            if (!reducedMotion)
            {
                Assert.True(transition.Cover.Opacity == 0f, $"a cover shows in {stage} while the camera pans");
            }
            else
            {
                Color cover = transition.cover!.color;
                Assert.Equal(camera.backgroundColor with { A = 1f }, cover with { A = 1f });
                Assert.True(stage is State.Out or State.In || transition.Cover.Opacity == 1f, $"the cover lets the scene through in {stage}");
                if (stage == State.In)
                {
                    fadingOut.Add(transition.Cover.Opacity);
                }
            }
        }
        Assert.Equal(to, ActiveScene);
        Assert.False(group.ActiveSelf, "the loading picture stays after the passage");
        Assert.True(!reducedMotion || (fadingOut[0] > 0.8f && fadingOut[^1] < 0.2f), $"the cover does not fade out on the way in: {string.Join(' ', fadingOut)}");

        // The background turns from the old scene's colour to the coming one's while the camera waits off the board.
        string target = coming == "backdrop" ? Runtime.FindObjectOfType<RandomColoredSprite>()!.CurrentColor.ToHex() : coming;
        Assert.Equal(target, camera.backgroundColor.ToHex());
        Color end = camera.backgroundColor;
        float[] along = prepared.Select(c => Along(start, end, c)).ToArray();
        Assert.True(along.Length > 10 && along.Zip(along.Skip(1)).All(p => p.Second >= p.First - 1e-4f), $"the background does not turn steadily: {string.Join(' ', along)}");
        Assert.Contains(along, a => a is > 0.2f and < 0.8f);
        Assert.All(prepared, c => Assert.True(Distance(start, c) + Distance(c, end) < Distance(start, end) + 2e-3f, $"{c.ToHex()} is off the way from {start.ToHex()} to {end.ToHex()}"));
    }

    // Going on from an interlude the spinner comes back, and each level's passage picks another picture than the last.
    [Fact]
    public void PassagesPastAnInterludeShowTheInterludesPictureThenAFreshLoadingPictureEachTime()
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level3"), false);
        RunUntilIdle();
        var presenter = Transition.GetComponent<TransitionPresenter>()!;
        SpriteRenderer picture = presenter.loading!.GetComponent<SpriteRenderer>()!;

        var shown = new List<(string Picture, string Number, string Scene)>();
        for (int i = 0; i < 3; i++)
        {
            Transition.ToNext(false);
            shown.Add((picture.sprite!.Name, presenter.levelNumber!.text, ""));
            RunUntilIdle();
            shown[^1] = shown[^1] with { Scene = ActiveScene };
        }
        Assert.Equal(("loading_intermission", "", "Intermission1"), shown[0]);
        Assert.Equal(("4", "Level4"), (shown[1].Number, shown[1].Scene));
        Assert.Equal(("5", "Level5"), (shown[2].Number, shown[2].Scene));
        Assert.All(shown.Skip(1), s => Assert.StartsWith("loading_", s.Picture, StringComparison.Ordinal));
        Assert.NotEqual("loading_intermission", shown[1].Picture);
        Assert.NotEqual(shown[1].Picture, shown[2].Picture);
    }

    // The backdrop and its border fill the view: a new pick fades in after the old one has faded out,
    // never cut in one frame, and before an interlude they fade out before its own look comes.
    [Fact]
    public void TheBackdropChangesByFadingOnAPassageAndFadesOutBeforeAnInterlude()
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level2"), false);
        RunUntilIdle();
        var presenter = Transition.GetComponent<TransitionPresenter>()!;
        SpriteRenderer[] pictures = { presenter.background!.GetComponent<SpriteRenderer>()!, presenter.border!.GetComponent<SpriteRenderer>()! };
        foreach (string coming in new[] { "Level3", "Intermission1" })
        {
            (string?, float, bool)[] before = pictures.Select(Look).ToArray();
            Transition.ToNext(false);
            for (int i = 0; i < 600 && Transition.MovementState != State.None; i++)
            {
                Loop.Frame();
                for (int k = 0; k < pictures.Length; k++)
                {
                    (string? sprite, float alpha, bool enabled) now = Look(pictures[k]);
                    Assert.True(now.sprite == before[k].Item1 || (now.alpha < 0.1f && before[k].Item2 < 0.1f) || !now.enabled, $"{pictures[k].GameObject.Name} cut from {before[k]} to {now} on the way to {coming}");
                    Assert.True(now.enabled || before[k].Item2 < 0.1f, $"{pictures[k].GameObject.Name} was hidden at {before[k].Item2} opacity on the way to {coming}");
                    before[k] = now;
                }
            }
            Assert.Equal(coming, ActiveScene);
        }
    }

    private static (string?, float, bool) Look(SpriteRenderer r) => (r.sprite?.Name, r.color.A, r.Enabled);

    [Fact]
    public void RestartShowsTheTitlesColourAtOnceWithoutTheLoadingPicture()
    {
        Boot();
        Camera camera = Transition.GetComponent<Camera>()!;
        Color title = camera.backgroundColor;
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.NotEqual(title, camera.backgroundColor);

        Transition.Restart();
        Assert.Equal(title, camera.backgroundColor);
        Assert.False(Transition.loadingGroup!.ActiveSelf);
        RunUntilIdle();
        Assert.Equal(("Title", title), (ActiveScene, camera.backgroundColor));
    }

    // A window reshaped while the camera waits off the board or rests on it takes the camera along.
    [Fact]
    public void AWindowReshapedDuringThePassageOrAtRestMovesTheCameraWithItsPath()
    {
        Boot();
        SceneTransition transition = Transition;
        Camera camera = transition.GetComponent<Camera>()!;
        try
        {
            transition.ToNext(false);
            Assert.True(Loop.RunUntil(() => transition.MovementState == State.Prepare, 200));
            float wide = transition.Pan.To.X - transition.Pan.Rest.X;
            Screen.Report(new Vector2(720, 1280));
            Loop.Frame();
            float reach = (camera.WorldRect.Width / 2f) + (transition.visibleFieldWidth / 2f);
            Assert.NotEqual(wide, reach, 2);
            Assert.Equal(transition.Pan.Rest.X + reach, transition.Transform.Position.X, 2);
            Assert.Equal(transition.Pan.Rest.Y, transition.Transform.Position.Y, 3);
            RunUntilIdle();

            Screen.Report(new Vector2(1280, 720));
            Loop.Frame();
            Assert.Equal(transition.Pan.Rest, transition.Transform.Position);
        }
        finally
        {
            Screen.Report(new Vector2(1280, 720));
        }
    }

    // How far c lies along the way from a to b, by the channel that changes most.
    private static float Along(Color a, Color b, Color c)
    {
        (float da, float dc)[] channels = { (b.R - a.R, c.R - a.R), (b.G - a.G, c.G - a.G), (b.B - a.B, c.B - a.B) };
        (float d, float at) = channels.MaxBy(ch => Math.Abs(ch.da));
        return d == 0f ? 1f : at / d;
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
