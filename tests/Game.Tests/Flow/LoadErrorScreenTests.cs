using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class LoadErrorScreenTests : ContentScenario
{
    [Fact]
    public void AFailedLoadPutsItsMessageInFrontOfTheLoadedScenesUntilAWholeSceneLoads()
    {
        LoadErrorScreen.Install();
        SceneManager.SetActiveScene(SceneManager.CreateScene("Board"));
        Camera board = new GameObject("Board camera").AddComponent<Camera>();

        AsyncOperation failed = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Loop.Run(3);

        Assert.Equal(failed.Error, SceneManager.LastLoadError);
        Assert.Equal(LoadErrorScreen.SceneName, Camera.Main!.GameObject.Scene.Name);
        TextLabel message = Assert.IsType<TextLabel>(LoadErrorScreen.Message);
        Assert.StartsWith("The scene 'Broken' could not be loaded.", message.text, StringComparison.Ordinal);
        Assert.Contains("TestContent/scenes/Tests/Broken.yaml:7:26: field 'backgroundColor'", message.text, StringComparison.Ordinal);
        Assert.All(message.text.Split('\n'), line => Assert.True(line.Length <= 80, $"a line wider than the screen: {line}"));

        // A second failure rewrites the one screen rather than stacking another.
        SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Loop.Run(3);
        Assert.Equal(1, CountScenes(LoadErrorScreen.SceneName));

        Assert.NotSame(board, Camera.Main);
        SceneManager.LoadSceneAsync("PoolProbe", LoadSceneMode.Single);
        Loop.Run(3);
        Assert.Null(LoadErrorScreen.Message);
    }

    private static int CountScenes(string name)
    {
        int count = 0;
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            count += SceneManager.GetSceneAt(i).Name == name ? 1 : 0;
        }
        return count;
    }
}
