using System;
using System.IO;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Engine.Scenes;
using Tami.Game.Flow;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// The real scenes, with the scenes only tests use (TestContent, beside the tests) laid over them;
/// those never ship with the game.
/// </summary>
internal sealed class TestScenes : ISceneSource
{
    private readonly ISceneSource _content;
    private readonly ContentLoader _tests;

    public TestScenes(ISceneSource content)
    {
        _content = content;
        _tests = EngineBoot.CreateLoader(Path.Combine(AppContext.BaseDirectory, "TestContent"), [typeof(GameStartup).Assembly, typeof(TestScenes).Assembly]);
        _tests.DisplayRoot = "TestContent";
    }

    public string? PathOf(string sceneName) => ((ISceneSource)_tests).PathOf(sceneName) ?? _content.PathOf(sceneName);

    public void Build(string sceneName, Scene scene)
    {
        ISceneSource source = ((ISceneSource)_tests).PathOf(sceneName) is not null ? _tests : _content;
        source.Build(sceneName, scene);
    }
}
