using System.Collections.Generic;
using System.Reflection;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Engine.UI;
using Tami.Engine.Video;

namespace Tami.Engine.Boot;

/// <summary>
/// Starts the engine for a game, and the one place that knows every module: the others depend one
/// way and meet only through what this installs.
/// </summary>
public static class EngineBoot
{
    /// <summary>
    /// Points the runtime at a content folder (its settings, build list and scenes) whose files may
    /// name the engine's types and those of <paramref name="gameAssemblies"/>; teaches the loader
    /// each module's values; makes the mixer the audio clock; routes pointers to the screen's
    /// rectangles before the world; reads films from the content folder.
    /// </summary>
    public static ContentLoader Start(string contentRoot, IEnumerable<Assembly> gameAssemblies)
    {
        ContentLoader loader = CreateLoader(contentRoot, gameAssemblies);
        Runtime.Settings = loader.LoadProjectSettings(out string[] buildList);
        Time.FixedDeltaTime = Runtime.Settings.FixedTimestep;
        SceneManager.BuildList = buildList;
        SceneManager.Source = loader;
        AudioSystem.InstallClock();
        VideoSystem.ContentRoot = loader.Root;
        EventSystem.ScreenHitProvider = new UIHitProvider();
        EventSystem.Install();
        return loader;
    }

    /// <summary>A loader for a content folder that knows every module's values, without starting anything.</summary>
    public static ContentLoader CreateLoader(string contentRoot, IEnumerable<Assembly> gameAssemblies)
    {
        var loader = new ContentLoader(contentRoot, TypeDirectory.For(gameAssemblies));
        RenderingContent.Register(loader);
        AnimationContent.Install(loader);
        AudioContent.Register(loader);
        return loader;
    }
}
