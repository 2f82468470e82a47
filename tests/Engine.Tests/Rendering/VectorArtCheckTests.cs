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

    public static TheoryData<string, string?> References() => new()
    {
        { "<image href=\"http://192.0.2.1/a.png\" width=\"1\" height=\"1\"/>", "'http://192.0.2.1/a.png' would be fetched from outside the game" },
        { "<image xmlns:xlink=\"http://www.w3.org/1999/xlink\" xlink:href=\"file:///etc/hostname\"/>", "'file:///etc/hostname' is outside the art folder" },
        { "<image href=\"../../secret.png\"/>", "'../../secret.png' is outside the art folder" },
        { "<image href=\"//192.0.2.1/share/a.png\"/>", "is outside the art folder" },
        { "<rect style=\"fill: url( 'https://192.0.2.1/p.svg#g' )\"/>", "'https://192.0.2.1/p.svg#g' would be fetched" },
        { "<rect fill=\"url(/etc/x.svg#g)\"/>", "'/etc/x.svg#g' is outside the art folder" },
        { "<style>@import url(pieces.css);</style>", "@import" },
        { "<style><![CDATA[ rect { fill: url(http://192.0.2.1/g) } ]]></style>", "would be fetched" },
        { "<use href=\"data:image/svg+xml;base64,PHN2Zy8+\"/>", "an embedded SVG drawing is not allowed" },
        { "<defs><linearGradient id=\"g\"/></defs><rect fill=\"url(#g)\"/><use href=\"#g\"/>", null },
        { "<image href=\"data:image/png;base64,iVBORw0KGgo=\"/>", null },
        { "<image href=\"pieces/ball%20shadow.png\"/><use href=\"other.svg#part\"/>", null },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileArtIsRefusedBeforeAnyRasteriserSeesIt(string what, string text, string expected)
    {
        string? problem = Check(text);
        Assert.True(problem is not null && problem.Contains(expected, StringComparison.OrdinalIgnoreCase), $"{what}: {problem}");
    }

    [Theory]
    [MemberData(nameof(References))]
    public void ArtMayReferToItselfToEmbeddedPicturesAndToFilesInTheArtFolderOnly(string body, string? expected)
    {
        string? problem = Check(Open + body + "</svg>");
        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.True(problem is not null && problem.Contains(expected, StringComparison.Ordinal), problem);
            Assert.StartsWith("line 1: ", problem, StringComparison.Ordinal);
        }
    }

    // The drawing sits one folder down in an art folder of its own, as the shipped pieces do.
    private static string? Check(string text)
    {
        string art = Directory.CreateTempSubdirectory("tami-art-").FullName;
        try
        {
            string path = Path.Combine(art, "pieces", "piece.svg");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            return VectorArtCheck.Problem(path, art);
        }
        finally
        {
            Directory.Delete(art, recursive: true);
        }
    }

    [Fact]
    public void EveryShippedDrawingPasses()
    {
        string art = Path.Combine(ContentLoader.FindRoot(AppContext.BaseDirectory), "art");
        string[] files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.Null(VectorArtCheck.Problem(f, art)));
    }
}
