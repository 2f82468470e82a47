using Tami.Engine.Objects;
using Tami.Game.Flow;

namespace Tami.Game.Menu;

/// <summary>Where the menu's choices lead through the scene flow: on from an intermission, the level again, the title, a chosen level.</summary>
public sealed class MenuFlow : Behaviour
{
    public SceneTransition? transition;
    public SceneLoader? sceneLoader;

    private bool Idle => transition != null && !transition.IsLoading && transition.MovementState == SceneTransition.State.None;

    /// <summary>The passage to the next scene, as the intermission's prompt asks.</summary>
    public void Continue()
    {
        if (transition != null)
        {
            transition.ToNext(false);
        }
    }

    /// <summary>Loads the current scene again at once, without a passage or recording progress.</summary>
    public void ReloadLevel()
    {
        if (Idle && sceneLoader != null && sceneLoader.CurrentSceneIndex >= 0)
        {
            sceneLoader.LoadScene(sceneLoader.CurrentSceneIndex, false);
        }
    }

    /// <summary>The skip controls: the next or previous level, passing over intermissions.</summary>
    public void SkipNext() => transition?.ToNext(true);

    public void SkipPrevious() => transition?.ToPrevious(true);

    public void ToTitle()
    {
        if (Menu.Instance is Menu menu)
        {
            menu.Active = false;
        }
        transition?.Restart();
    }

    /// <summary>The passage to the scene at a build index; the menu closes first so the game runs on.</summary>
    public void OpenScene(int buildIndex)
    {
        if (!Idle)
        {
            return;
        }
        if (Menu.Instance is Menu menu)
        {
            menu.LevelSelect = false;
            menu.Active = false;
        }
        transition!.ToScene(buildIndex);
    }
}
