using System;
using System.Linq;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.UI;
using Tami.Engine.Video;
using Tami.Game.Board;
using Tami.Game.Hints;
using Tami.Game.Presentation.Fitting;
using Tami.Game.Services.Locales;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// Every level at every window shape: the board centred, the raised totem, the next button and the
/// hint's note whole and apart, and none of them under the controls in the screen's top corners.
/// </summary>
public sealed class WindowFitTests : FlowScenario
{
    private static readonly string[] CornerControls = { "Menu Button", "Skip Previous", "Skip Next" };

    private static readonly (int Width, int Height)[] Windows =
    {
        (800, 600), (1024, 768), (1280, 720), (2560, 1080), (720, 1280), (560, 700), (1920, 1200),
    };

    public static TheoryData<int> Levels => ShippedLevels.Openings();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBoardTheRaisedTotemAndTheNextButtonFitEveryWindowApart(int level)
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf($"Level{level}"), false);
        RunUntilIdle();
        Totem totem = Totem.Instance!;
        // The totem climbs a stage at a time; asked for the top again after each, it gets there.
        Assert.True(Loop.RunUntil(() => (totem.ActiveState = Totem.MAX_SLICES) == Totem.MAX_SLICES && NextLevelButton.Instance!.IsShown, 600), "the totem never rose to its top stage");
        Loop.RunUntil(() => false, 150); // the last glide ends
        Camera camera = Camera.Main!;
        try
        {
            foreach ((int w, int h) in Windows)
            {
                Check(level, camera, totem, w, h);
            }
        }
        finally
        {
            Screen.Report(new Vector2(1280, 720));
        }
    }

    [Fact]
    public void AnInterludesFilmIsShownWholeAsLargeAsLeavesThePromptClearBelowItInEveryWindow()
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Intermission1"), false);
        RunUntilIdle();
        Camera camera = Camera.Main!;
        VideoRenderer film = Runtime.FindObjectOfType<VideoRenderer>()!;
        UIRect prompt = Runtime.FindObjectsOfType<UIRect>(includeInactive: true).Single(r => r.GameObject.Name == "Prompt");
        // In the window the scene opened in the film leaves the prompt where it was authored.
        float authoredTop = prompt.offsetMax.Y;
        try
        {
            foreach ((int w, int h) in Windows)
            {
                Screen.Report(new Vector2(w, h));
                Loop.Frame();
                Rect view = camera.WorldRect;
                Bounds b = film.Bounds;
                var picture = new Rect(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
                string at = $"at {w}x{h} the film {picture} in the view {view}";
                Assert.True(Inside(picture, view), at + " is cut");
                Assert.Equal(16f / 9f, picture.Width / picture.Height, 3);
                Assert.True(Vector2.Distance(view.Center, picture.Center) < 1e-3f, at + " is off the view's centre");

                // The continue prompt stands inside the window below the film, and the film is no
                // smaller than that needs: it fills the width, or its band is the prompt's and a gap.
                float units = h / UIRect.UIScale;
                float band = (1f - (picture.Height / view.Height)) / 2f * units;
                Rect text = InWorld(prompt.ScreenRect, view, w, h);
                Assert.True(Inside(text, view), $"{at}: the prompt {text} is cut");
                Assert.False(Overlap(text, picture), $"{at}: the prompt {text} covers the film");
                Assert.True(MathF.Abs(picture.Width - view.Width) < 1e-3f || band <= authoredTop + 12f, $"{at} leaves {band} units below it, more than the prompt needs");
                Assert.True(band - prompt.offsetMax.Y < 20f, $"at {w}x{h} the prompt's top is {prompt.offsetMax.Y} units up, the film's bottom {band} up");

                // A band above the film with room for the captions holds them just above it, clear of the screen's corners.
                float lowest = -Runtime.FindObjectsOfType<LocalizeText>().Where(t => t.GameObject.Scene.Name == "Intermission1").Min(t => t.GameObject.GetComponent<UIRect>()!.offsetMin.Y);
                Assert.True(band < 170f || (lowest <= band && lowest >= band - 20f), $"at {w}x{h} the captions end {lowest} units down, the film starts {band} down");
            }
        }
        finally
        {
            Screen.Report(new Vector2(1280, 720));
        }
    }

    private void Check(int level, Camera camera, Totem totem, int w, int h)
    {
        {
            Screen.Report(new Vector2(w, h));
            for (int i = 0; i < 3; i++)
            {
                Loop.Frame();
            }
            string at = $"level {level} at {w}x{h}";
            Rect view = camera.WorldRect;
            Rect board = FittedBoard.Current!.Rect;
            Rect column = Union(totem.GetComponentsInChildren<SpriteRenderer>());
            Rect button = Union(NextLevelButton.Instance!.GetComponentsInChildren<SpriteRenderer>());

            Assert.True(Inside(board, view), $"{at}: the board {board} is cut by the view {view}");
            Assert.True(Inside(column, view), $"{at}: the totem {column} is cut by the view {view}");
            Assert.True(Inside(button, view), $"{at}: the next button {button} is cut by the view {view}");
            Assert.False(Overlap(column, button), $"{at}: the next button {button} covers the totem {column}");
            Assert.False(Overlap(column, board), $"{at}: the totem {column} covers the board {board}");
            Assert.False(Overlap(button, board), $"{at}: the next button {button} covers the board {board}");
            Assert.Equal(board.Center.X, view.Center.X, 3);
            Rect note = NoteInWorld(view, w, h);
            Assert.True(Inside(note, view), $"{at}: the hint's note {note} is cut by the view {view}");
            Assert.False(Overlap(note, board), $"{at}: the hint's note {note} covers the board {board}");
            Assert.False(Overlap(note, column), $"{at}: the hint's note {note} covers the totem {column}");
            Assert.False(Overlap(note, button), $"{at}: the hint's note {note} covers the next button {button}");
            foreach (UIRect corner in Runtime.FindObjectsOfType<UIRect>(includeInactive: true).Where(r => CornerControls.Contains(r.GameObject.Name)))
            {
                Rect control = InWorld(corner.ScreenRect, view, w, h);
                string what = $"{at}: the {corner.GameObject.Name} {control}";
                Assert.False(Overlap(control, board), $"{what} covers the board {board}");
                Assert.False(Overlap(control, column), $"{what} covers the totem {column}");
                Assert.False(Overlap(control, button), $"{what} covers the next button {button}");
                Assert.False(Overlap(control, note), $"{what} covers the hint's note {note}");
            }
        }
    }

    // Where the note's line can be drawn: its rectangle's width (a longer text shrinks to it), a line's height about its centre.
    private static Rect NoteInWorld(Rect view, int w, int h)
    {
        TextLabel label = HintGiver.Instance!.note!;
        UIRect rect = label.GetComponent<UIRect>()!;
        Rect r = rect.ScreenRect;
        float line = label.fontSize * rect.Scale * 1.2f;
        return InWorld(new Rect(r.X, r.Center.Y - (line / 2f), r.Width, line), view, w, h);
    }

    private static Rect InWorld(Rect screen, Rect view, int w, int h) =>
        new(view.X + (screen.X / w * view.Width), view.Y + (screen.Y / h * view.Height), screen.Width / w * view.Width, screen.Height / h * view.Height);

    // What is drawn: the totem's glow is transparent until it pulses.
    private static Rect Union(SpriteRenderer[] renderers)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (SpriteRenderer r in renderers)
        {
            if (r.IsActiveAndEnabled && r.sprite is not null && r.color.A > 0f)
            {
                min = Vector3.Min(min, r.Bounds.Min);
                max = Vector3.Max(max, r.Bounds.Max);
            }
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Inside(Rect r, Rect view) =>
        r.X >= view.X - 1e-4f && r.Y >= view.Y - 1e-4f && r.Max.X <= view.Max.X + 1e-4f && r.Max.Y <= view.Max.Y + 1e-4f;

    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
