using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Engine.UI;
using Tami.Game.Board;
using Tami.Game.Grid;
using Tami.Game.Menu;
using Tami.Game.Rhythm;
using Tami.Game.Saves;
using Tami.Game.Tests.Scenarios;
using Tami.Game.Tools;
using Xunit;
using GameMenu = Tami.Game.Menu.Menu;

namespace Tami.Game.Tests.Menu;

/// <summary>The menu of the real meta scene, driven by keys and taps as a player would.</summary>
public sealed class MenuTests : FlowScenario
{
    public MenuTests()
    {
        EventSystem.HitProvider = new PhysicsHitProvider { LayerMask = ~Layers.Mask(Layers.Ball) };
        EventSystem.Install();
    }

    private static GameMenu Menu => GameMenu.Instance!;

    [Fact]
    public void EscapeClosesTheQuitDialogFirstThenTheGridThenTogglesTheMenuAndIsIgnoredWhileDisabled()
    {
        OpenLevel("Level1");
        Press(KeyCode.Escape);
        Assert.True(Menu.Active);
        Assert.Equal((0f, true), (Time.TimeScale, AudioSystem.Paused));
        Press(KeyCode.Escape);
        Assert.False(Menu.Active);
        Assert.Equal((1f, false), (Time.TimeScale, AudioSystem.Paused));

        Hold(KeyCode.LeftControl, () => Press(KeyCode.Q));
        Assert.Equal((true, true), (Menu.Active, Menu.ConfirmQuit));
        Assert.True(Menu.quitDialog!.ActiveSelf);
        Press(KeyCode.Escape);
        Assert.Equal((true, false), (Menu.Active, Menu.ConfirmQuit));
        Menu.OpenLevelSelect();
        Press(KeyCode.Escape);
        Assert.Equal((true, false), (Menu.Active, Menu.LevelSelect));
        Press(KeyCode.Escape);
        Assert.False(Menu.Active);

        Menu.Disabled = true;
        Press(KeyCode.Escape);
        Assert.False(Menu.Active);
        Menu.Disabled = false;
        Press(KeyCode.Escape);
        Menu.Disabled = true;
        Press(KeyCode.Escape);
        Assert.True(Menu.Active);
        Menu.Disabled = false;

        // Leaving the window opens the menu, and the window's close button asks before quitting.
        Press(KeyCode.Escape);
        Application.NotifyFocus(false);
        Assert.True(Menu.Active);
        Application.NotifyFocus(true);
        Application.RequestClose();
        Assert.True(Menu.ConfirmQuit);
        Assert.False(Application.IsQuitRequested);
        Menu.QuitGame();
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void APausedLevelStandsStillAndAfterResumingItsSolutionStillSolvesIt()
    {
        OpenLevel("Level1");
        var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/Level1"), "Level1").Install();
        Loop.RunFor(3.0);
        Assert.NotEmpty(Runtime.FindObjectsOfType<Ball>());
        Press(KeyCode.Escape);
        (double clock, double dsp, Vector3[] balls) = Snapshot();

        Loop.RunFor(4.0);

        Assert.Equal(clock, PhysicsManager.FrameClock);
        Assert.Equal(dsp, AudioTime.DspTime);
        Assert.Equal(balls, Snapshot().Balls);
        Assert.Equal(SolutionPlayer.Outcome.Running, player.Result);
        Press(KeyCode.Escape);
        Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60));
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
    }

    [Fact]
    public void MutingHoldsTheMasterAtMinus80AndSurvivesARestart()
    {
        OpenLevel("Level1");
        AudioMixer mixer = Menu.Mixer!;
        Press(KeyCode.M);
        Assert.False(Menu.Audio);
        Assert.True(mixer.GetFloat("Master Volume", out float db));
        Assert.Equal(-80f, db);
        Assert.True(File.Exists(Data.PathOf("Settings.dat")));
        Assert.True(new Settings().Muted);

        // A new run on the same data folder starts muted.
        Runtime.Reset();
        Application.PersistentDataPath = Data.Root;
        Tami.Game.Flow.GameStartup.Boot(Tami.Engine.Content.ContentLoader.FindRoot(System.AppContext.BaseDirectory));
        Boot();
        Assert.False(Menu.Audio);
        Assert.True(Menu.Mixer!.GetFloat("Master Volume", out db));
        Assert.Equal(-80f, db);
        Menu.ToggleAudio();
        Assert.True(Menu.Audio);
        Assert.False(new Settings().Muted);
    }

    [Fact]
    public void ReloadLoadsTheLevelAgainAndTheGameRunsOn()
    {
        OpenLevel("Level2");
        var loads = new List<string>();
        SceneManager.ActiveSceneChanged += (_, now) => loads.Add(now.Name);
        Press(KeyCode.Escape);
        Menu.OnReload();
        Assert.True(Menu.Reload);
        RunUntilIdle();
        Loop.Run(2);

        Assert.Equal("Level2", loads.Last());
        Assert.Single(loads, n => n == "Level2");
        Assert.Equal((false, false), (Menu.Active, Menu.Reload));
        Assert.Equal((1f, false), (Time.TimeScale, AudioSystem.Paused));
    }

    [Fact]
    public void TheGridOffersTheUnlockedLevelsMarksTheCurrentOneAndOpensThePickedOne()
    {
        int[] levels = ShippedLevels.Numbers();
        OpenLevel("Level2");
        SceneLoader.List.Progression.CurrentLevel = 3;
        Press(KeyCode.Escape);
        Loop.Run(2);
        Assert.Equal($"level 2 of {levels.Length} · 3 unlocked", Runtime.FindObjectOfType<ProgressDisplay>()!.Text);
        Menu.OpenLevelSelect();
        Loop.Run(2);
        LevelSelect grid = Runtime.FindObjectOfType<LevelSelect>()!;

        Assert.Equal(levels, grid.Entries.Select(e => e.Level));
        Assert.Equal(levels.Select(l => l <= 3), grid.Entries.Select(e => e.Button.interactable));
        Assert.Equal(grid.currentColor.ToHex(), grid.Entries[1].Button.BaseColor.ToHex());
        Tap(grid.Entries[3].Button);
        Assert.Equal(Tami.Game.Flow.SceneTransition.State.None, Transition.MovementState);

        Tap(grid.Entries[2].Button);
        Assert.False(Menu.Active);
        RunUntilIdle();
        Assert.Equal("Level3", ActiveScene);
    }

    public static TheoryData<int, int> Windows => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 2560, 1080 }, { 720, 1280 }, { 560, 700 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryLevelHasARowByItsChapterInsideThePanelWithoutOverlap(int width, int height)
    {
        OpenLevel("Level1");
        AtScreenSize(width, height, () => AssertTheGridFits(width, height));
    }

    private static void AtScreenSize(int width, int height, System.Action check)
    {
        Camera.ScreenSize = new Vector2(width, height);
        try
        {
            check();
        }
        finally
        {
            Camera.ScreenSize = new Vector2(1280, 720);
        }
    }

    private void AssertTheGridFits(int width, int height)
    {
        Press(KeyCode.Escape);
        Menu.OpenLevelSelect();
        Loop.Run(2);
        LevelSelect grid = Runtime.FindObjectOfType<LevelSelect>()!;
        Rect panel = grid.Transform.Parent!.GameObject.GetComponent<UIRect>()!.ScreenRect;
        Rect[] cells = grid.Entries.Select(e => e.Button.GetComponent<UIRect>()!.ScreenRect).ToArray();

        Assert.All(grid.Entries, e => Assert.Equal(grid.chapterStarts.Count(s => s <= e.Level), e.Chapter));
        Assert.Equal(grid.chapterStarts.Count(s => s <= grid.Entries[^1].Level), grid.Entries.Select(e => e.Chapter).Distinct().Count());
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.True(panel.Contains(cells[i].Min) && panel.Contains(cells[i].Max), $"level {grid.Entries[i].Level} lies outside the panel at {width}x{height}");
            Assert.True(panel.Min.X >= 0 && panel.Max.X <= width && panel.Min.Y >= 0 && panel.Max.Y <= height, $"the panel leaves the {width}x{height} screen");
            // Buttons at least 32 pixels across keep their two-digit numbers readable.
            Assert.True(cells[i].Size.X >= 32, $"level {grid.Entries[i].Level} is {cells[i].Size.X} pixels wide at {width}x{height}");
            for (int j = 0; j < i; j++)
            {
                bool apart = cells[i].Min.X >= cells[j].Max.X || cells[j].Min.X >= cells[i].Max.X || cells[i].Min.Y >= cells[j].Max.Y || cells[j].Min.Y >= cells[i].Max.Y;
                Assert.True(apart, $"levels {grid.Entries[i].Level} and {grid.Entries[j].Level} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EachPanelOfTheMenuIsWholeOnTheScreenWithItsControlsAndCaptionsApart(int width, int height)
    {
        OpenLevel("Level1");
        AtScreenSize(width, height, () =>
        {
            Press(KeyCode.Escape);
            AssertWholeAndApart("Panel", width, height);
            Menu.AskQuit();
            AssertWholeAndApart("Quit Dialog", width, height);
            Press(KeyCode.Escape);
            Menu.OpenLanguages();
            AssertWholeAndApart("Language Dialog", width, height);
            Menu.CloseLanguages();
            Runtime.FindObjectOfType<Tami.Game.Menu.Preferences.SettingsPanel>(includeInactive: true)!.Open();
            AssertWholeAndApart("Settings Panel", width, height);
        });
    }

    // What a player reads or presses: every caption and every button, each inside the screen and
    // clear of every other one that is not its own part (a button's label lies on the button).
    private void AssertWholeAndApart(string panel, int width, int height)
    {
        Loop.Run(2);
        GameObject root = GameObject.Find(panel)!;
        Assert.True(root.ActiveInHierarchy, $"{panel} is not open");
        (Transform Where, Rect Rect)[] parts = root.GetComponentsInChildren<UIRect>()
            .Where(r => r.GameObject != root && (r.GetComponent<AdvanvedButton>() is not null || r.GetComponent<TextLabel>() is { text.Length: > 0 }))
            .Select(r => (r.Transform, r.ScreenRect)).ToArray();
        Assert.True(parts.Length > 1, $"{panel} shows nothing");
        string at = $"{panel} at {width}x{height}";
        for (int i = 0; i < parts.Length; i++)
        {
            Rect a = parts[i].Rect;
            Assert.True(a.X >= -0.01f && a.Y >= -0.01f && a.Max.X <= width + 0.01f && a.Max.Y <= height + 0.01f, $"{at}: {parts[i].Where.GameObject.Name} {a} leaves the screen");
            for (int j = 0; j < i; j++)
            {
                Rect b = parts[j].Rect;
                bool related = parts[i].Where.IsChildOf(parts[j].Where) || parts[j].Where.IsChildOf(parts[i].Where);
                bool apart = a.Min.X >= b.Max.X - 0.01f || b.Min.X >= a.Max.X - 0.01f || a.Min.Y >= b.Max.Y - 0.01f || b.Min.Y >= a.Max.Y - 0.01f;
                Assert.True(related || apart, $"{at}: {Path(parts[i].Where)} {a} overlaps {Path(parts[j].Where)} {b}");
            }
        }
    }

    private static string Path(Transform t) => t.Parent is { } p && p.GameObject.GetComponent<UIRect>() is not null ? $"{Path(p)}/{t.GameObject.Name}" : t.GameObject.Name;

    [Fact]
    public void TheKeyboardWalksTheMenuAndAnOpenDialogKeepsTheFocus()
    {
        OpenLevel("Level1");
        Press(KeyCode.Escape);
        Loop.Run(2);
        Press(KeyCode.Tab);
        Assert.Equal("Resume", AdvanvedButton.Focused!.Name);
        Press(KeyCode.RightArrow);
        Assert.Equal("Sound", AdvanvedButton.Focused!.Name);
        Press(KeyCode.Return);
        Assert.False(Menu.Audio);
        Hold(KeyCode.LeftShift, () => Press(KeyCode.Tab));
        Assert.Equal("Resume", AdvanvedButton.Focused!.Name);

        Menu.AskQuit();
        Loop.Run(2);
        ButtonNavigator navigator = Runtime.FindObjectOfType<ButtonNavigator>()!;
        Assert.Equal(new[] { "Stay", "Confirm" }, navigator.Candidates().Select(b => b.Name));
        Press(KeyCode.Tab);
        Press(KeyCode.Space);
        Assert.False(Menu.ConfirmQuit);
        Assert.False(Application.IsQuitRequested);
    }

    public static TheoryData<string, float, float, float[]> PromptCases => new()
    {
        // override (none, default, on hold, with an unskippable part), its time-out and unskippable part, tap times after the scene change
        { "none", 10f, -1f, Array.Empty<float>() },
        { "none", 10f, -1f, new[] { 1.0f } },
        { "default", 10f, -1f, Array.Empty<float>() },
        { "hold", 10f, -1f, Array.Empty<float>() },
        { "unskippable", 10f, 4f, new[] { 1.0f, 3.5f } },
        { "unskippable", 10f, 4f, new[] { 1.0f, 4.4f } },
        // The video's extra time lengthens both: 12 s to the prompt, 6 s that cannot be skipped.
        { "video", 10f, 4f, new[] { 5.5f, 6.4f } },
    };

    [Theory]
    [MemberData(nameof(PromptCases))]
    public void TheContinuePromptShowsAfterItsTimeOutOrAtOnceOnATapWhenSkippable(string kind, float timeout, float unskippable, float[] taps)
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Intermission1"), false);
        Assert.True(Loop.RunUntil(() => ActiveScene == "Intermission1", 100));
        float start = Time.UnscaledTime;
        Assert.True(Menu.Wait);
        if (kind != "none")
        {
            var o = new GameObject("Override").AddComponent<ContinueTimeoutOverride>();
            o.timeoutOnHold = kind == "hold";
            o.unskippableTimeout = unskippable;
            o.videoDependentTimeout = kind == "video" ? 2f : 0f;
            Assert.Equal(timeout, o.timeout);
        }
        float expected = kind switch
        {
            "none" => 5f,
            "hold" => float.PositiveInfinity,
            "video" => 12f,
            _ => 10f,
        };
        foreach (float t in taps)
        {
            Loop.RunUntil(() => Time.UnscaledTime - start >= t, 1000);
            Input.PointerDown(3, new Vector2(640, 360));
            Input.PointerUp(3, new Vector2(640, 360));
            Loop.Frame();
            if (t > unskippable + (kind == "video" ? 2f : 0f))
            {
                expected = System.Math.Min(expected, Time.UnscaledTime - start);
            }
        }
        // Scaled time stands still: the time-out runs on unscaled time.
        Time.TimeScale = 0f;
        float shownAt = Loop.RunUntil(() => Menu.Continue, 60 * 15) ? Time.UnscaledTime - start : float.PositiveInfinity;
        Time.TimeScale = 1f;

        if (float.IsPositiveInfinity(expected))
        {
            Assert.True(float.IsPositiveInfinity(shownAt));
        }
        else
        {
            Assert.InRange(shownAt, expected - 0.001f, expected + 0.05f);
            Loop.Run(2);
            Assert.True(GameObject.Find("Prompt")!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void OnTheTitleTheMenuOpensAndItsKeysDoNotStartTheGame()
    {
        Boot();
        Assert.Equal(("Title", false), (ActiveScene, Menu.Wait));
        Press(KeyCode.Escape);
        Assert.True(Menu.Active);
        Press(KeyCode.Tab);
        Press(KeyCode.Return);
        Assert.False(Menu.Active);
        Assert.Equal(Tami.Game.Flow.SceneTransition.State.None, Transition.MovementState);
        Press(KeyCode.Return);
        Assert.NotEqual(Tami.Game.Flow.SceneTransition.State.None, Transition.MovementState);
    }

    [Fact]
    public void TheSkipControlsTakeTapsOverTheWaitingIntermission()
    {
        OpenLevel("Level3");
        SceneLoader.List.Progression.CurrentLevel = 4;
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal(("Intermission1", true), (ActiveScene, Menu.Wait));
        Loop.Run(2);
        GameObject skip = Transition.nextButton!;
        Assert.True(skip.ActiveInHierarchy);

        Tap(skip.GetComponent<AdvanvedButton>()!);
        Assert.Equal(SceneManager.BuildIndexOf("Level4"), Transition.LoadSceneIndex);
        Assert.True(Menu.Wait);
        RunUntilIdle();
        Assert.Equal("Level4", ActiveScene);
    }

    [Fact]
    public void TheRatingRequestAsksOnceAtItsLevelAndEscapeDismissesIt()
    {
        OpenLevel("Level4");
        RequestRating rating = RequestRating.Instance!;
        // Never while the board is in play: only once it is solved.
        Assert.False(rating.IsShowing);
        var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/Level4"), "Level4").Install();
        Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60), "the solution did not finish");
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
        Loop.Run(2);
        Assert.True(rating.IsShowing);
        Assert.True(new PlatformSettings().RequestedReview);
        long asked = new PlatformSettings().RequestTimeStamp;
        var opened = new List<string>();
        Application.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        rating.OpenPage();
        Menu.OpenPrivacyPolicy();
        Assert.Equal(new[] { rating.pageUrl, Menu.privacyPolicyUrl }, opened);
        Assert.False(rating.IsShowing);
        rating.dialog!.SetActive(true);
        Press(KeyCode.Escape);
        Assert.Equal((false, false), (rating.IsShowing, Menu.Active));
        Application.UrlOpener = null;

        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level3"), false);
        RunUntilIdle();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level4"), false);
        RunUntilIdle();
        Assert.False(rating.IsShowing);
        Assert.Equal(asked, new PlatformSettings().RequestTimeStamp);
    }

    [Fact]
    public void AfterTheLastLevelTheCreditsRollAndEscapeLeadsToTheTitle()
    {
        OpenLevel("Level" + ShippedLevels.Numbers()[^1].ToString(System.Globalization.CultureInfo.InvariantCulture));
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Credits", ActiveScene);
        Assert.Equal((false, false), (Menu.Wait, Menu.Continue));
        Loop.RunFor(8.0);
        Credits credits = Credits.Instance!;
        Assert.Equal(0, credits.TextIndex);
        Assert.True(credits.creditsMusic!.Clip is not null && credits.creditsMusic.IsPlaying, "the credits music is not playing");
        Assert.False(Menu.Active);

        Press(KeyCode.Escape);
        Assert.False(Menu.Active);
        RunUntilIdle();
        Assert.Equal("Title", ActiveScene);
    }

    private void OpenLevel(string scene)
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf(scene), false);
        RunUntilIdle();
        Loop.Run(2);
        Assert.Equal(scene, ActiveScene);
    }

    private void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Loop.Frame();
        Input.SetKey(key, false);
        Loop.Frame();
    }

    private static void Hold(KeyCode key, System.Action during)
    {
        Input.SetKey(key, true);
        during();
        Input.SetKey(key, false);
    }

    private void Tap(AdvanvedButton button)
    {
        Vector2 c = button.GetComponent<UIRect>()!.ScreenRect.Center;
        var at = new Vector2(c.X, Camera.ScreenSize.Y - c.Y);
        Input.PointerDown(5, at);
        Loop.Frame();
        Input.PointerUp(5, at);
        Loop.Frame();
    }

    private static (double Clock, double Dsp, Vector3[] Balls) Snapshot() =>
        (PhysicsManager.FrameClock, AudioTime.DspTime, Runtime.FindObjectsOfType<Ball>().Select(b => b.Transform.Position).ToArray());
}
