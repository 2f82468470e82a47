using System;
using System.IO;
using Tami.Desktop.Rendering;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Game.Flow;
using Tami.Game.Services;
using Tami.Game.Services.Locales;
using Xunit;

namespace Tami.Desktop.Tests.Rendering;

/// <summary>The shipped texts against the fonts this machine finds for them (fonts-dejavu-core, fonts-noto-cjk).</summary>
[Collection(InProcessRuntime.Collection)]
public sealed class LocalizationFontTests
{
    private static readonly string Root = ContentLoader.FindRoot(AppContext.BaseDirectory);

    [Fact]
    public void EveryTextIsDrawnWhollyByItsLanguagesFont()
    {
        Localization table = EngineBoot.CreateLoader(Root, [typeof(GameStartup).Assembly]).LoadAsset<Localization>("locales/Localization");
        var fonts = new FontChains(Path.Combine(Root, "fonts", "DejaVuSans.ttf"));
        Assert.NotEmpty(table.database);
        foreach (Language language in Enum.GetValues<Language>())
        {
            string family = table.fontMapping.Get(language).font;
            foreach (Localization.Entry entry in table.database)
            {
                string text = entry.GetLocalization(entry.id, language);
                int missing = fonts.FirstMissing(family, text);
                Assert.True(missing < 0, $"'{(family.Length > 0 ? family : FontChains.LatinFamily)}' cannot draw '{(missing >= 0 ? text[missing] : ' ')}' of the {language} text of '{entry.id}'");
            }
        }
    }

    [Fact]
    public void EachCjkLanguageHasItsOwnFaceOfTheCollection()
    {
        var faces = new System.Collections.Generic.HashSet<int>();
        foreach (string family in new[] { "Noto Sans CJK JP", "Noto Sans CJK SC", "Noto Sans CJK TC", "Noto Sans CJK KR" })
        {
            FontFace face = FontFinder.Find(family) ?? throw new InvalidOperationException($"'{family}' is not installed (fonts-noto-cjk)");
            Assert.True(faces.Add(face.Index), $"'{family}' shares face {face.Index} with another language");
            byte[] data = FontCollection.Face(File.ReadAllBytes(face.Path), face.Index);
            Assert.True(FontCoverage.Read(data).Covers('語'));
        }
    }

    [Fact]
    public void CoverageComesFromTheCharacterMapAndLineBreaksNeedNoGlyph()
    {
        FontCoverage latin = FontCoverage.Read(File.ReadAllBytes(Path.Combine(Root, "fonts", "DejaVuSans.ttf")));
        Assert.Equal((true, true, true, false, false), (latin.Covers('A'), latin.Covers('ş'), latin.Covers('Ж'), latin.Covers('語'), latin.Covers('한')));
        Assert.Equal(-1, FontCoverage.FirstMissing([latin], "Quit?\nÇık"));
        Assert.Equal(4, FontCoverage.FirstMissing([latin], "Esc 戻る"));
        Assert.Equal(0, FontCoverage.FirstMissing([FontCoverage.Read([0, 1, 0, 0, 0, 0])], "a"));
    }
}
