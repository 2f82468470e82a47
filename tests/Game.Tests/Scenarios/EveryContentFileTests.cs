using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Audio.Music;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>Every YAML file the game ships goes through the reader the game uses for it, and loads.</summary>
public sealed class EveryContentFileTests : ContentScenario
{
    public static TheoryData<string> Files()
    {
        string root = ContentLoader.FindRoot(AppContext.BaseDirectory);
        var files = new TheoryData<string>();
        var all = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            all.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        all.Sort(StringComparer.Ordinal);
        foreach (string file in all)
        {
            files.Add(file);
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LoadsThroughItsReader(string file)
    {
        string full = Path.Combine(Loader.Root, file);
        string path = file[..^".yaml".Length];
        string folder = path.Contains('/', StringComparison.Ordinal) ? path[..path.IndexOf('/', StringComparison.Ordinal)] : string.Empty;
        switch (folder)
        {
            case "" when path == "project":
                Assert.NotEmpty(Loader.LoadProjectSettings(out string[] scenes).SortingLayers);
                Assert.NotEmpty(scenes);
                break;
            case "art":
                SpriteLibrary.Clear();
                Assert.True(SpriteLibrary.LoadManifest(full) > 0);
                break;
            case "sounds":
            case "music" when path.StartsWith("music/instruments/", StringComparison.Ordinal):
                Assert.NotEmpty(SoundRecipeReader.ReadFile(full).Layers);
                break;
            case "music" when Path.GetDirectoryName(file) == "music":
                var library = new ScoreLibrary(48000, null, Path.Combine(Loader.Root, "music", "instruments"), Path.Combine(Loader.Root, "sounds"));
                Assert.NotEmpty(library.Load(full).Sections);
                break;
            case "scenes":
                Assert.True(LoadAdditive(Path.GetFileName(path)).IsLoaded);
                break;
            case "templates":
                Assert.NotNull(Loader.LoadTemplate(path));
                break;
            default:
                Assert.NotNull(Loader.LoadAsset<DataAsset>(path));
                break;
        }
    }
}
