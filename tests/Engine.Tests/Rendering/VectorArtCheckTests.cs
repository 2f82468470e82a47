using System;
using System.IO;
using System.Linq;
using Tami.Engine.Content;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class VectorArtCheckTests
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">";

    public static TheoryData<string, string, string> Hostile() => new()
    {
        { "10,000 nested groups", Open + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>", "elements nested deeper than 64 levels" },
        { "an entity expansion", "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]>" + Open + "<text>&b;</text></svg>", "DTD is prohibited" },
        { "broken markup", Open + "<g><rect", "unexpected end of file" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileArtIsRefusedBeforeAnyRasteriserSeesIt(string what, string text, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tami-art-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, text);
        try
        {
            string? problem = VectorArtCheck.Problem(path);
            Assert.True(problem is not null && problem.Contains(expected, StringComparison.OrdinalIgnoreCase), $"{what}: {problem}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void EveryShippedDrawingPasses()
    {
        string[] files = Directory.GetFiles(Path.Combine(ContentLoader.FindRoot(AppContext.BaseDirectory), "art"), "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.Null(VectorArtCheck.Problem(f)));
    }
}
