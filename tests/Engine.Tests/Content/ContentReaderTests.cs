using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Tami.Engine.Content;
using Xunit;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Tests.Content;

public sealed class ContentReaderTests
{
    public static TheoryData<string, string, int, string> Hostile() => new()
    {
        { "alias as a key before its anchor", "a: 1\n*z: 1\nq: &z 2\n", 2, "keys must be plain names" },
        { "alias before its anchor", "a: *y\nb: &y 1\n", 1, "names no anchor '&y' written before it" },
        { "alias inside its own node", "a: &x [1, *x]\n", 1, "is inside the node it names" },
        { "alias fan-out", Laughs(), 5, "aliases stand for more than 10000 nodes" },
        { "10,000 nested lists", new string('[', 10_000) + new string(']', 10_000), 1, "nested deeper than 64 levels" },
        { "10,000 nested mappings", string.Concat(Enumerable.Repeat("{a: ", 10_000)) + "1" + new string('}', 10_000), 1, "nested deeper than 64 levels" },
        { "aliases nesting past the limit", Tower(), 3, "nests its node deeper than 64 levels" },
        { "a list as a key", "? [a, b]\n: 1\n", 1, "a key must be a plain name" },
        { "the same key twice", "a: 1\nb: 2\na: 3\n", 3, "the key 'a' appears twice" },
        { "two documents", "a: 1\n---\nb: 2\n", 2, "holds one document" },
        { "an unclosed list", "a: [1, 2\nb: 3\n", 1, "not valid YAML after this point" },
        { "empty", string.Empty, 1, "the file is empty" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileTextIsAContentErrorAtItsLine(string what, string text, int line, string expected)
    {
        ContentException e = Assert.Throws<ContentException>(() => ContentReader.Parse(text, "hostile.yaml"));
        Assert.True(e.Line == line, $"{what}: line {e.Line}, expected {line} ({e.Message})");
        Assert.Equal("hostile.yaml", e.File);
        Assert.Contains(expected, e.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void AnchorsWrittenBeforeTheirAliasesAreShared()
    {
        var root = (YamlMappingNode)ContentReader.Parse("a: &m {x: 1}\nb: *m\nc: [*m, *m]\n", "ok.yaml");
        Assert.Same(root.Children[new YamlScalarNode("a")], root.Children[new YamlScalarNode("b")]);
        Assert.Equal(3, root.Children.Count);
    }

    [Fact]
    public void AFileOverTheSizeLimitIsRefusedBeforeItIsRead()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tami-large-{Guid.NewGuid():N}.yaml");
        try
        {
            using (var file = File.Create(path))
            {
                file.SetLength(ContentReader.MaxFileBytes + 1);
            }
            ContentException e = Assert.Throws<ContentException>(() => ContentReader.ReadFile(path, "content/large.yaml"));
            Assert.Equal("content/large.yaml: the file holds 4194305 bytes; content files may hold at most 4 MB", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("x: NaN", "NaN")]
    [InlineData("x: .inf", ".inf")]
    [InlineData("x: -Infinity", "-Infinity")]
    [InlineData("x: 1e39", "1e39")]
    public void NonFiniteNumbersAreRefusedWhereAFieldIsRead(string yaml, string text)
    {
        ContentException e = Assert.Throws<ContentException>(() => ReadField(yaml));
        Assert.Equal(1, e.Line);
        Assert.Equal(4, e.Column);
        Assert.Contains($"expected a number, found '{text}'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Nine levels of ten aliases each: a billion nodes once expanded.</summary>
    private static string Laughs()
    {
        var text = new StringBuilder("l0: &l0 [lol]\n");
        for (int i = 1; i <= 9; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]\n");
        }
        return text.ToString();
    }

    /// <summary>Each line nests the one before twice as deep, without any line being deep itself.</summary>
    private static string Tower()
    {
        var text = new StringBuilder("t0: &t0 " + new string('[', 30) + new string(']', 30) + "\n");
        text.Append("t1: &t1 " + new string('[', 30) + "*t0" + new string(']', 30) + "\n");
        text.Append("t2: " + new string('[', 6) + "*t1" + new string(']', 6) + "\n");
        return text.ToString();
    }

    private static float ReadField(string yaml)
    {
        var reader = new ValueReader(new ContentLoader(Path.GetTempPath()), "probe.yaml", null);
        var target = new Probe();
        reader.Fill(target, ContentReader.Parse(yaml, "probe.yaml"));
        return target.x;
    }

    [Serializable]
    private sealed class Probe
    {
#pragma warning disable CS0649 // an authored field, set by the reader
        public float x;
#pragma warning restore CS0649
    }
}
