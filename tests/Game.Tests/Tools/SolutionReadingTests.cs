using System;
using System.IO;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Tools;

/// <summary>A damaged recording is refused when read, with the file and line, instead of being played wrongly.</summary>
public sealed class SolutionReadingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"tami-solutions-{Guid.NewGuid():N}");

    public SolutionReadingTests() => Directory.CreateDirectory(Path.Combine(_root, "solutions"));

    [Theory]
    [InlineData("actions:\n  - {beat: 0, tap: A, swipe: B, direction: up}", 4, "needs exactly one of 'tap', 'drag' or 'swipe'")]
    [InlineData("actions:\n  - {beat: 0, swipe: A, direction: sideways}", 4, "'direction' must be left, right, up or down, not 'sideways'")]
    [InlineData("actions:\n  - {beat: -1, tap: A}", 4, "'beat' must be a finite number of beats, 0 or later")]
    [InlineData("actions:\n  - {beat: NaN, tap: A}", 4, "expected a number, found 'NaN'")]
    [InlineData("actions:\n  - {beat: 4, tap: A}\n  - {beat: 1, tap: B}", 1, "in beat order")]
    [InlineData("actions: [~]", 1, "action 1: it is empty")]
    [InlineData("length: 0\nactions: []", 1, "'length' must be a finite number of beats above 0")]
    [InlineData("actions: []\n*z: 1\nq: &z 2", 4, "keys must be plain names")]
    public void ADamagedRecordingIsAContentError(string body, int line, string expected)
    {
        File.WriteAllText(Path.Combine(_root, "solutions", "Level1.yaml"), "type: Solution\nlevel: 1\n" + body + "\n");
        ContentLoader loader = EngineBoot.CreateLoader(_root, [typeof(Solution).Assembly]);
        ContentException e = Assert.Throws<ContentException>(() => loader.LoadAsset<Solution>("solutions/Level1"));
        Assert.Equal("content/solutions/Level1.yaml", e.File);
        Assert.True(line == e.Line, e.Message);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_root, true);
}
