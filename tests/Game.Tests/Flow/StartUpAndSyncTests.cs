using System.Collections.Generic;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Flow;
using Tami.Game.Presentation;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class StartUpAndSyncTests : FlowScenario
{
    private string RemotePath => Path.Combine(Data.Root, "CloudStoreLocal", Progression.SAVE_PATH);

    [Fact]
    public void ASlowPlatformHoldsTheStartUpSceneForItsPauseInRealTimeEvenWhenTimeStands()
    {
        Loader.LoadAsset<InitializerNull>("services/InitializerNull").simulateDuration = 2f;
        Time.TimeScale = 0f;
        float loadingAt = -1f;
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Meta")
            {
                loadingAt = Time.UnscaledTime;
            }
        };
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        Loop.RunFor(1.5);
        Assert.Equal("Startup", ActiveScene);
        RunUntilIdle();
        Assert.InRange(loadingAt, 2f, 2.1f);
    }

    [Fact]
    public void InitializerNullWithoutAPauseFinishesAtOnce()
    {
        var initializer = DataAsset.Create<InitializerNull>();
        Assert.False(initializer.Initialize().MoveNext());
        initializer.simulateDuration = -1f;
        Assert.False(initializer.Initialize().MoveNext());
    }

    [Fact]
    public void AFailedCloudIsLoggedAndTheLocalProgressionServes()
    {
        Loader.LoadAsset<CloudStoreLocal>("services/CloudStoreLocal").simulateOffline = true;
        DataAsset.Create<FileManagerObfuscator>().Write(Data.PathOf(Progression.SAVE_PATH), "{\"levelUnlocked\":3,\"currentLevel\":3}");
        Boot();

        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text == "Failed initializing cloud: Initialize Error (Exception): CloudStore is offline");
        Assert.True(CloudStoreManager.Instance!.Initialized);
        Transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level3", ActiveScene);
    }

    [Fact]
    public void ProgressRecordedBeforeTheStartUpLoadBuildsOnTheSavedRecord()
    {
        var files = DataAsset.Create<FileManagerObfuscator>();
        files.Write(Data.PathOf(Progression.SAVE_PATH), "{\"levelUnlocked\":5,\"currentLevel\":5}");
        Tami.Game.Tests.Services.ServiceRig.Register(file: files, cloud: DataAsset.Create<CloudStoreNull>());
        SceneList list = SceneListTests.Example("meta", "title", "Level1", "Level2", "Level3", "Level4", "Level5");

        list.SetProgress(2);
        bool initialized = false;
        list.InitProgression(() => initialized = true);

        Assert.True(initialized);
        Assert.Equal((5, 1), (list.Progression.LevelUnlocked, list.Progression.CurrentLevel));
        var saved = new Progression();
        saved.Deserialize(files.Read(Data.PathOf(Progression.SAVE_PATH))!);
        Assert.Equal((5, 1), (saved.LevelUnlocked, saved.CurrentLevel));
    }

    [Fact]
    public void AnUnusableDataFolderIsToldOnceAndShownOnTheTitle()
    {
        string notAFolder = Data.PathOf("not-a-folder");
        File.WriteAllText(notAFolder, string.Empty);
        Application.PersistentDataPath = notAFolder;
        SaveHealth.Reset();

        Boot();
        new Settings().Muted = true;
        Loop.Run(1);

        Assert.False(SaveHealth.CanKeepProgress);
        TextLabel notice = Runtime.FindObjectOfType<SaveProblemNotice>()!.GameObject.GetComponent<TextLabel>()!;
        Assert.Equal(SaveHealth.Problem, notice.text);
        Assert.Contains("progress will not be kept", notice.text, System.StringComparison.OrdinalIgnoreCase);
        Assert.Single(Log.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("Save Game: ", System.StringComparison.Ordinal));
    }

    [Fact]
    public void RegainingFocusRefreshesTheProgressionAndReportsOnlyARaisedUnlockedLevel()
    {
        Boot();
        var heard = new List<string>();
        var listener = new GameObject("Listener").AddComponent<CloudStoreListener>();
        SceneManager.MoveGameObjectToScene(listener.GameObject, SceneLoader.GameObject.Scene);
        listener.onInitialized.Listeners += () => heard.Add("initialized");
        listener.onUpdate.Listeners += () => heard.Add("update");
        Loop.Run(1);
        Assert.Equal(new[] { "initialized" }, heard);

        WriteRemote(0, 5);
        Focus();
        Assert.Equal(new[] { "initialized" }, heard);

        WriteRemote(4, 1);
        Focus();
        Assert.Equal(new[] { "initialized", "update" }, heard);
        Assert.Equal((4, 4), (SceneLoader.List.Progression.LevelUnlocked, SceneLoader.List.Progression.CurrentLevel));
        Assert.Equal(7, SceneLoader.ProgressLevelIndex);

        Focus();
        Assert.Equal(new[] { "initialized", "update" }, heard);
    }

    [Fact]
    public void AuthoredListenersAreCalledByMethodNameAndAMissingMethodIsReportedOnce()
    {
        var go = new GameObject("Receiver");
        var receiver = go.AddComponent<ReceiverProbe>();
        var loaded = new AuthoredEvent();
        loaded.calls.Add(new AuthoredCall { target = go, method = "Hit" });
        loaded.calls.Add(new AuthoredCall { target = go, method = "Missing" });
        var typed = new AuthoredBoolEvent();
        typed.calls.Add(new AuthoredCall { target = go, method = "Flag" });

        loaded.Invoke();
        loaded.Invoke();
        typed.Invoke(true);

        Assert.Equal(new[] { "hit", "hit", "flag True" }, receiver.Calls);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Text == "No component of 'Receiver' has a method 'Missing' for an authored event");
    }

    private void WriteRemote(int unlocked, int current) =>
        DataAsset.Create<FileManagerObfuscator>().Write(RemotePath, $"{{\"levelUnlocked\":{unlocked},\"currentLevel\":{current}}}");

    private void Focus()
    {
        Application.NotifyFocus(false);
        Application.NotifyFocus(true);
        Loop.Run(1);
    }
}
