using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;

namespace Tami.Engine.Content;

/// <summary>Points the runtime at a content folder: its settings, build list and scenes.</summary>
public static class ContentBoot
{
    public static ContentLoader Apply(string root)
    {
        var loader = new ContentLoader(root);
        Rendering.RenderingContent.Register(loader);
        Animation.AnimationContent.Install(loader);
        Audio.AudioContent.Register(loader);
        Runtime.Settings = loader.LoadProjectSettings(out string[] buildList);
        Time.FixedDeltaTime = Runtime.Settings.FixedTimestep;
        SceneManager.BuildList = buildList;
        SceneManager.Source = loader;
        return loader;
    }
}
