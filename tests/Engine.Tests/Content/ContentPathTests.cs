using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Content;

/// <summary>A content file that names another file never reaches outside its folder, whatever kind of file it names.</summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tami-paths-").FullName;

    public void Dispose()
    {
        SpriteLibrary.Clear();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("{score: ../outside/Song#A}", typeof(AudioClip))]
    [InlineData("{score: /etc/Song#A}", typeof(AudioClip))]
    [InlineData("{template: ../outside/Piece}", typeof(GameObject))]
    [InlineData("{asset: /tmp/Mixer}", typeof(DataAsset))]
    public void AReferenceThatClimbsOutOfTheContentFolderIsAContentError(string yaml, Type type)
    {
        // The files exist, so only the path rule can refuse them.
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        File.WriteAllText(Path.Combine(_root, "outside", "Song.yaml"), "tempo: 120\n");
        string content = Path.Combine(_root, "content");
        Directory.CreateDirectory(content);
        var reader = new ValueReader(EngineBoot.CreateLoader(content, []), "probe.yaml", null);

        ContentException e = Assert.Throws<ContentException>(() => reader.Read(ContentReader.Parse(yaml, "probe.yaml"), type));

        Assert.Contains("must be a path inside the content folder", e.Message, StringComparison.Ordinal);
        Assert.StartsWith("probe.yaml:1:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASpriteWhoseFileClimbsOutOfTheArtFolderIsAContentError()
    {
        string manifest = Path.Combine(_root, "art", "art.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        File.WriteAllText(manifest, "pixels_per_unit: 100\nsprites:\n  - {name: Ball, file: ../../ball.svg, size: [1, 1]}\n");

        ContentException e = Assert.Throws<ContentException>(() => SpriteLibrary.LoadManifest(manifest));

        Assert.Equal("art/art.yaml:3:5: sprite 'Ball': '../../ball.svg' must be a path inside the art folder", e.Message);
    }
}
