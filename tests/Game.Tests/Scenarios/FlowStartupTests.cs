/*
 * Runs the game's start-up headless and checks what it leaves behind: loaded scenes, log lines,
 * the first background, the scene list and the saved progress. Most tests call Boot, then step on
 * with Transition.ToNext(false) followed by RunUntilIdle, because a passage takes several frames
 * to finish. Saved reads the progress file back from the data folder, so those assertions test
 * what reached the disk. A save that a test plants has to be in that folder before Boot, which is
 * when the game looks for it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Files;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

public sealed class FlowStartupTests : FlowScenario
{
    [Fact]
    public void TheGameStartsAtBuildIndexZeroAndReachesTheTitleBesideTheMetaScene()
    {
        var activations = new List<string>();
        // Subscribed before Boot, or the activations of the early scenes would be missed.
        SceneManager.ActiveSceneChanged += (_, now) => activations.Add(now.Name);
        Boot();

        // Startup is activated first but is no longer loaded once the game rests; Meta stays
        // loaded beside the title.
        Assert.Equal(new[] { "Meta", "Title" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal("Title", ActiveScene);
        Assert.Equal(new[] { "Startup", "Meta", "Title" }, activations);
        string[] flow = Log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text).ToArray();
        // The whole sequence of plain log lines is compared, so one more Log line anywhere in
        // start-up fails this test.
        Assert.Equal(
            new[]
            {
                "SceneInitializer: Initializing platform 'Platform<InitializerNull>'", "SceneInitializer: Loading scene 1",
                "Current audio settings - Sample Rate: 48000, Speaker Mode: Stereo, DSP Buffer Size: 256, #Voices: 128 real | 512 virtual",
                "SceneTypeChanged is level? False", "Loaded Scene 'Title'",
            },
            flow);
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Warning or LogType.Error or LogType.Exception);

        Assert.Equal("Meta", Locator.Instance!.GameObject.Scene.Name);
        Assert.Equal("Platform<CloudStoreLocal>", Locator.Cloud!.Name);
        Assert.Equal("Full<FileManagerObfuscator>", Locator.File!.Name);
        Assert.True(CloudStoreManager.Instance!.Initialized);
        Assert.True(Directory.Exists(Data.PathOf("CloudStoreLocal")));
        // The title has no board: the camera rests on the room kept for one, around the title's middle.
        Assert.Equal(Transition.Pan.Rest, Transition.Transform.Position);
        Assert.Equal(new System.Numerics.Vector2(0f, -0.5f), new System.Numerics.Vector2(Transition.Pan.Rest.X, Transition.Pan.Rest.Y));
    }

    [Fact]
    public void TheFirstFrameShowsTheTitlesBackgroundBeforeTheMetaSceneLoads()
    {
        // Boot would run on until the title is in. A single frame stops while Startup is still the
        // only scene.
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        Loop.Frame();

        // A window draws this frame while the next one loads the meta scene.
        Assert.Equal(new[] { "Startup" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.True(RenderSystem.Current.HasCamera);
        Color first = RenderSystem.Current.Background;

        RunUntilIdle();
        // The colour kept from the first frame must equal the one at rest, so the background does
        // not change visibly during loading.
        Assert.Equal(RenderSystem.Current.Background, first);
        Camera only = Assert.Single(Camera.All);
        Assert.Equal("Meta", only.GameObject.Scene.Name);
    }

    [Fact]
    public void TheSceneListNamesTheBuildListInOrder()
    {
        SceneList list = Loader.LoadAsset<SceneList>("services/SceneList");
        Assert.Equal(SceneManager.BuildList, list.sceneNames);
        Assert.Equal("Startup", list[0]);
        Assert.Equal("Meta", list[(int)list.MetaSceneIndex]);
        Assert.Equal("Title", list[(int)list.InitialSceneIndex]);
        Assert.Equal("Level1", list[(int)list.FirstLevelIndex]);
    }

    [Fact]
    public void PassingOnFromTheTitleRecordsEachLevelAndASecondRunResumesThere()
    {
        Boot();
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level2", ActiveScene);
        // Two passages, title to Level1 and Level1 to Level2, leave level 2 both unlocked and
        // current.
        Assert.Equal((2, 2), Saved());

        // The data folder outlives the reset, so the second run can learn of Level2 only from the
        // save.
        Runtime.Reset();
        Boot();
        Assert.Equal("Title", ActiveScene);
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level2", ActiveScene);
    }

    [Fact]
    public void LeavingTheTitleResumesTheLevelFoundInTheCloudCopy()
    {
        Directory.CreateDirectory(Data.PathOf("CloudStoreLocal"));
        var files = DataAsset.Create<FileManagerObfuscator>();
        // The data folder is fresh, so this copy is the only progress there is. It is written with
        // the same file manager that Saved reads with.
        files.Write(Path.Combine(Data.Root, "CloudStoreLocal", Progression.SAVE_PATH), "{\"levelUnlocked\":4,\"currentLevel\":1}");
        Boot();

        // The copy says unlocked 4 and current 1, yet the local save holds 4 for both after Boot,
        // and the title then leads to Level4.
        Assert.Equal((4, 4), Saved());
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level4", ActiveScene);
    }

    [Fact]
    public void ADamagedSaveIsReportedLeftAloneAndReplacedByTheNextSave()
    {
        byte[] damaged = { 0x10, 0, 0, 0, 0x00, 0x41, 0xFF, 0xFE, 0x13 };
        File.WriteAllBytes(Data.PathOf(Progression.SAVE_PATH), damaged);
        Boot();

        Assert.Equal("Title", ActiveScene);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Load Game: ", StringComparison.Ordinal));
        // Booting must leave the unreadable file byte for byte as it was; only the passage into
        // Level1 below replaces it.
        Assert.Equal(damaged, File.ReadAllBytes(Data.PathOf(Progression.SAVE_PATH)));

        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);
        Assert.Equal((1, 1), Saved());
    }

    private (int Unlocked, int Current) Saved()
    {
        // A missing file throws here, so a test cannot pass on the values of a fresh Progression.
        var progression = new Progression();
        progression.Deserialize(DataAsset.Create<FileManagerObfuscator>().Read(Data.PathOf(Progression.SAVE_PATH)) ?? throw new InvalidOperationException("no Progression.dat"));
        return (progression.LevelUnlocked, progression.CurrentLevel);
    }
}
