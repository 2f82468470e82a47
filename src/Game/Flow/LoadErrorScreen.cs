using System;
using System.Numerics;
using System.Text;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;

namespace Tami.Game.Flow;

/// <summary>
/// A plain screen that says which scene could not be loaded and why, so that a damaged scene file
/// shows its mistake instead of an empty window. It lives in its own scene with the nearest camera.
/// </summary>
public static class LoadErrorScreen
{
    /// <summary>The name of the scene that holds the screen.</summary>
    public const string SceneName = "Load error";

    private const int LineLength = 80;
    private const float LineHeight = 0.36f;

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
                if (root.GetComponent<TextLabel>() is TextLabel label)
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
        var view = new GameObject("Load error camera");
        Camera camera = view.AddComponent<Camera>();
        // In front of every other camera, whatever scenes are still loaded.
        camera.depth = float.MinValue;
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.12f, 0.12f, 0.13f, 1f);
        view.Transform.Position = new Vector3(0f, 0f, -10f);

        var message = new GameObject("Load error message");
        TextLabel label = message.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = LineHeight;
        label.color = new Color(0.95f, 0.95f, 0.95f, 1f);
        label.alignment = TextAnchor.MiddleCenter;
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
