using System;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Game.Flow;

namespace Tami.Game.Tests.Scenarios;

/// <summary>Base of scenario tests: the real content folder, the real loader, the headless loop.</summary>
public abstract class ContentScenario : RuntimeTest
{
    protected ContentScenario()
    {
        Loader = GameStartup.Boot(ContentLoader.FindRoot(AppContext.BaseDirectory), typeof(ContentScenario).Assembly);
        SceneManager.Source = new TestScenes(Loader);
        Runtime.Reset();
    }

    protected ContentLoader Loader { get; }

    /// <summary>Loads a scene beside whatever is loaded and runs frames until it is in.</summary>
    protected Scene LoadAdditive(string name)
    {
        AsyncOperation op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        if (!Loop.RunUntil(() => op.IsDone, 10))
        {
            throw new InvalidOperationException($"Scene '{name}' did not load");
        }
        if (op.Error is not null)
        {
            throw new InvalidOperationException(op.Error);
        }
        return op.Scene;
    }
}
