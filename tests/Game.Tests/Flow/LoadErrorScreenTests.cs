using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.UI;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class LoadErrorScreenTests : ContentScenario
{
    [Fact]
    public void AFailedLoadCoversTheScreenWithItsMessageUntilAWholeSceneLoads()
    {
        LoadErrorScreen.Install();
        SceneManager.SetActiveScene(SceneManager.CreateScene("Board"));
        Camera board = new GameObject("Board camera").AddComponent<Camera>();

        AsyncOperation failed = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Loop.Run(3);

        Assert.Equal(failed.Error, SceneManager.LastLoadError);
        TextLabel message = Assert.IsType<TextLabel>(LoadErrorScreen.Message);
        Assert.StartsWith("The scene 'Broken' could not be loaded.", message.text, StringComparison.Ordinal);
        Assert.Contains("TestContent/scenes/Tests/Broken.yaml:7:26: field 'backgroundColor'", message.text, StringComparison.Ordinal);
        Assert.All(message.text.Split('\n'), line => Assert.True(line.Length <= 80, $"a line wider than the screen: {line}"));
        // Over the whole screen and over everything the board draws, taking the pointer from it.
        Assert.Same(board, Camera.Main);
        GameObject panel = message.Transform.Parent!.GameObject;
        Assert.Equal(new Rect(0, 0, Camera.ScreenSize.X, Camera.ScreenSize.Y), panel.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal("UI", message.SortingLayerName);
        Assert.NotNull(UIRect.Raycast(new Vector2(10, 10)));

        // A second failure rewrites the one screen rather than stacking another.
        SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Loop.Run(3);
        Assert.Equal(1, CountScenes(LoadErrorScreen.SceneName));

        SceneManager.LoadSceneAsync("PoolProbe", LoadSceneMode.Single);
        Loop.Run(3);
        Assert.Null(LoadErrorScreen.Message);
    }

    [Fact]
    public void AFailedFirstSceneBringsACameraSoThatTheScreenIsDrawn()
    {
        GameStartup.LoadFirstScene("Broken");
        Loop.Run(3);

        Assert.NotNull(LoadErrorScreen.Message);
        Assert.Equal(LoadErrorScreen.SceneName, Camera.Main?.GameObject.Scene.Name);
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
