using System;
using System.Numerics;
using System.Text;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.UI;

namespace Tami.Game.Flow;

/// <summary>
/// A plain screen that says which scene could not be loaded and why, so that a damaged scene file
/// shows its mistake instead of an empty window. It lives in its own scene, drawn over everything.
/// </summary>
public static class LoadErrorScreen
{
    /// <summary>The name of the scene that holds the screen.</summary>
    public const string SceneName = "Load error";

    private const int LineLength = 80;

    /// <summary>In layout units, of which the screen is 720 high.</summary>
    private const float LineHeight = 24f;

    /// <summary>The sorting layer drawn last.</summary>
    private const string FrontLayer = "UI";

    private static readonly Color Backdrop = new(0.12f, 0.12f, 0.13f, 1f);

    /// <summary>Shows the screen for every failed scene load from now until the runtime is reset.</summary>
    public static void Install()
    {
        SceneManager.SceneLoadFailed -= Show;
        SceneManager.SceneLoadFailed += Show;
    }

    /// <summary>The label with the message, or null while no screen is up.</summary>
    public static TextLabel? Message
    {
        get
        {
            Scene screen = SceneManager.GetSceneByName(SceneName);
            if (!screen.IsLoaded)
            {
                return null;
            }
            foreach (GameObject root in screen.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<TextLabel>(true) is TextLabel label)
                {
                    return label;
                }
            }
            return null;
        }
    }

    /// <summary>Puts up the screen for <paramref name="failed"/>, or rewrites it when it is already up.</summary>
    public static void Show(Scene failed, string error)
    {
        string text = Compose(failed, error);
        if (Message is TextLabel shown)
        {
            shown.text = text;
            return;
        }
        Scene screen = SceneManager.CreateScene(SceneName);
        Scene previous = SceneManager.GetActiveScene();
        SceneManager.SetActiveScene(screen);
        try
        {
            Build(text);
        }
        finally
        {
            SceneManager.SetActiveScene(previous.IsLoaded ? previous : screen);
        }
    }

    private static void Build(string text)
    {
        // A scene that failed alone leaves no camera, and so nothing would be drawn at all.
        if (Camera.Main is null)
        {
            var view = new GameObject("Load error camera");
            Camera camera = view.AddComponent<Camera>();
            camera.backgroundColor = Backdrop;
            view.Transform.Position = new Vector3(0f, 0f, -10f);
        }

        // On the screen rather than in the world: whatever scenes are still loaded and wherever
        // their camera has gone, the panel covers them and takes the pointer.
        var panel = new GameObject("Load error panel");
        panel.AddComponent<UIRect>();
        UIImage image = panel.AddComponent<UIImage>();
        image.color = Backdrop;
        image.SortingLayerName = FrontLayer;
        image.sortingOrder = int.MaxValue - 1;

        var message = new GameObject("Load error message");
        message.Transform.SetParent(panel.Transform, worldPositionStays: false);
        message.AddComponent<UIRect>();
        TextLabel label = message.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = LineHeight;
        label.color = new Color(0.95f, 0.95f, 0.95f, 1f);
        label.alignment = TextAnchor.MiddleCenter;
        label.SortingLayerName = FrontLayer;
        label.sortingOrder = int.MaxValue;
    }

    private static string Compose(Scene failed, string error)
    {
        var text = new StringBuilder();
        text.Append("The scene '").Append(failed.Name).Append("' could not be loaded.\n\n");
        // Content errors begin with their file, line and column; any other names at least the scene.
        if (!error.Contains(".yaml:", StringComparison.Ordinal))
        {
            AppendWrapped(text, "Scene: " + failed.Path);
            text.Append('\n');
        }
        AppendWrapped(text, error);
        return text.ToString();
    }

    // The label does not wrap, and a content message can be longer than the screen is wide.
    private static void AppendWrapped(StringBuilder text, string paragraph)
    {
        int column = 0;
        foreach (string word in paragraph.Split(' '))
        {
            string rest = word;
            if (column > 0 && column + 1 + rest.Length > LineLength)
            {
                text.Append('\n');
                column = 0;
            }
            else if (column > 0)
            {
                text.Append(' ');
                column++;
            }
            while (column + rest.Length > LineLength)
            {
                int take = LineLength - column;
                text.Append(rest, 0, take).Append('\n');
                rest = rest[take..];
                column = 0;
            }
            text.Append(rest);
            column += rest.Length;
        }
        text.Append('\n');
    }
}
