using Tami.Engine.Objects;
using Tami.Game.Flow;
using Input = Tami.Engine.Input.Input;
using KeyCode = Tami.Engine.Input.KeyCode;

namespace Tami.Game.Editor;

/// <summary>
/// Lives beside the meta scene while an edited board is played, the editor's scene being gone:
/// the play key brings the editor back with the board as it was edited.
/// </summary>
public sealed class PlayToggle : Behaviour
{
    private static PlayToggle? _instance;

    /// <summary>Makes sure one toggle is there, kept in the scene that outlives the levels.</summary>
    public static void Ensure()
    {
        if (_instance != null || SceneLoader.Instance is not SceneLoader loader)
        {
            return;
        }
        var go = new GameObject("Editor Play Toggle");
        Engine.Scenes.SceneManager.MoveGameObjectToScene(go, loader.GameObject.Scene);
        _instance = go.AddComponent<PlayToggle>();
    }

    protected override void Update()
    {
        if (SceneLoader.Instance is SceneLoader loader && !loader.IsLoading && Input.GetKeyDown(KeyCode.F5)
            && loader.GetSceneName(loader.CurrentSceneIndex) == EditorSession.PlayScene)
        {
            Input.UseKeyDown(KeyCode.F5);
            EditorSession.StopReplay();
            EditorSession.ShowEditor();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
