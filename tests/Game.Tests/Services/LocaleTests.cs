using System;
using System.Collections.Generic;
using System.Globalization;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Engine.UI;
using Tami.Game.Menu;
using Tami.Game.Services;
using Tami.Game.Services.Locales;
using Xunit;

namespace Tami.Game.Tests.Services;

public sealed class LocaleTests : RuntimeTest
{
    private readonly LocaleNull _locale = ServiceRig.Asset<LocaleNull>();

    public LocaleTests()
    {
        LocaleChoice.Reset();
        Locator locator = ServiceRig.Register();
        locator.locale.Assign(_locale);
    }

    public override void Dispose()
    {
        LocaleChoice.Reset();
        TextLabel.MissingGlyph = null;
        base.Dispose();
    }

    public static TheoryData<SystemLanguage, Language> DeviceLanguages => new()
    {
        { SystemLanguage.Chinese, Language.zh_HS },
        { SystemLanguage.Dutch, Language.nl_NL },
        { SystemLanguage.English, Language.en_US },
        { SystemLanguage.French, Language.fr_FR },
        { SystemLanguage.German, Language.de_DE },
        { SystemLanguage.Italian, Language.it_IT },
        { SystemLanguage.Japanese, Language.ja_JA },
        { SystemLanguage.Portuguese, Language.pt_PT },
        { SystemLanguage.Russian, Language.ru_RU },
        { SystemLanguage.Spanish, Language.es_ES },
        { SystemLanguage.Turkish, Language.tr_TR },
        { SystemLanguage.ChineseSimplified, Language.zh_HS },
        { SystemLanguage.ChineseTraditional, Language.zh_HT },
        // The game has a Korean translation, so a Korean desktop gets it.
        { SystemLanguage.Korean, Language.ko_KO },
        { SystemLanguage.Greek, Language.en_US },
        { SystemLanguage.Arabic, Language.en_US },
        { SystemLanguage.Unknown, Language.en_US },
    };

    [Theory]
    [MemberData(nameof(DeviceLanguages))]
    public void EachDesktopLanguageMapsThroughTheTableAndAnyOtherFallsBackToAmericanEnglish(SystemLanguage device, Language expected)
    {
        Assert.Equal(expected, LocaleNative.Map(device));
        SystemLanguage before = Application.SystemLanguage;
        try
        {
            Application.SystemLanguage = device;
            Assert.Equal(expected, ServiceRig.Asset<LocaleNative>().GetLanguage());
        }
        finally
        {
            Application.SystemLanguage = before;
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "en-US", Language.de_DE)]
    [InlineData(null, "fr_CA.UTF-8", "de_DE.UTF-8", "en-US", Language.fr_FR)]
    [InlineData(null, null, "zh_TW.UTF-8", "en-US", Language.zh_HT)]
    [InlineData(null, null, "zh_HK", "en-US", Language.zh_HT)]
    [InlineData(null, null, "zh_CN.GB18030", "en-US", Language.zh_HS)]
    [InlineData(null, null, "zh_SG", "en-US", Language.zh_HS)]
    [InlineData(null, null, "pt_BR.UTF-8@modifier", "en-US", Language.pt_PT)]
    [InlineData(null, null, "ko_KR.UTF-8", "en-US", Language.ko_KO)]
    [InlineData("C", null, "ja_JP.UTF-8", "ja-JP", Language.en_US)]
    [InlineData(null, null, "C.UTF-8", "ja-JP", Language.en_US)]
    [InlineData("", "", "", "zh-Hant-TW", Language.zh_HT)]
    [InlineData(null, null, null, "tr-TR", Language.tr_TR)]
    [InlineData(null, null, null, "", Language.en_US)]
    public void TheDesktopLanguageIsTheFirstLocaleVariableSetThenTheUiCulture(string? all, string? messages, string? lang, string culture, Language expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        SystemLanguage device = Application.DetectLanguage(name => variables[name], CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, LocaleNative.Map(device));
    }

    [Fact]
    public void LanguageGroupsTakeRegionalVariantsTogetherAndAnythingElseIsNone()
    {
        var groups = new List<LanguageGroup>();
        foreach (Language language in Enum.GetValues<Language>())
        {
            _locale.language = language;
            groups.Add(_locale.GetLanguageGroup());
        }
        Assert.Equal(
            [
                LanguageGroup.English, LanguageGroup.English, LanguageGroup.French, LanguageGroup.French,
                LanguageGroup.Spanish, LanguageGroup.Spanish, LanguageGroup.German, LanguageGroup.Italian,
                LanguageGroup.Dutch, LanguageGroup.Portuguese, LanguageGroup.Russian, LanguageGroup.Japanese,
                LanguageGroup.Chinese_S, LanguageGroup.Chinese_T, LanguageGroup.Korean, LanguageGroup.Turkish,
            ],
            groups);
        Assert.Equal(4096u, (uint)LanguageGroup.Turkish);
        foreach (int outside in new[] { -1, 16, int.MaxValue })
        {
            _locale.language = (Language)outside;
            Assert.Equal(LanguageGroup.None, _locale.GetLanguageGroup());
        }
        Assert.Equal(LanguageGroup.None, ((ILocale?)null).GetLanguageGroup());
    }

    [Fact]
    public void LookupTakesTheFirstEntryOfAKeyAndShowsTheKeyForAMissingEntryAnEmptyTextOrAValueOutsideTheLanguages()
    {
        Localization table = Table(
            new Localization.Entry("paused") { de_DE = "Pause", ja_JA = "一時停止" },
            new Localization.Entry("paused") { de_DE = "zweite" },
            new Localization.Entry("quit") { ja_JA = "終了" });
        var entry = new Localization.Entry("paused") { tr_TR = "duraklatıldı" };
        Assert.Equal("duraklatıldı", entry.GetLocalization("ignored", Language.tr_TR));
        Assert.Equal(string.Empty, entry.GetLocalization("paused", (Language)16));
        Assert.Equal(string.Empty, entry.GetLocalization("paused", (Language)(-1)));

        _locale.language = Language.de_DE;
        Assert.Equal(("Pause", "quit", "nowhere"), (table.Localize("paused"), table.Localize("quit"), table.Localize("nowhere")));
        _locale.language = (Language)42;
        Assert.Equal("paused", table.Localize("paused"));
        Assert.Equal((string.Empty, 1f), (table.GetFontOverride().font, table.GetFontOverride().scaleFactor));
    }

    [Theory]
    [InlineData(30f, 1.25f, true, 38f)]
    [InlineData(10.5f, 1f, true, 10f)]
    [InlineData(11.5f, 1f, true, 12f)]
    [InlineData(20f, 0.9f, true, 18f)]
    [InlineData(0.45f, 1.25f, false, 0.5625f)]
    public void LayoutSizesRoundToWholeUnitsTiesToEvenAndWorldSizesScaleAsTheyAre(float authored, float factor, bool layout, float expected)
    {
        Assert.Equal(expected, LocalizeText.ScaledSize(authored, factor, layout), 5);
    }

    [Fact]
    public void ALabelShowsItsLanguageInItsFontAndFollowsAChangeWithoutScalingTwice()
    {
        Localization table = Table(new Localization.Entry("resume") { en_US = "resume", de_DE = "weiter", ja_JA = "再開" });
        table.fontMapping.ja_JA = new Localization.FontOverride("Noto Sans CJK JP", 1.25f);
        var locale = ServiceRig.Asset<LocaleChoice>();
        locale.device.Assign(_locale);
        Locator.Instance!.locale.Assign(locale);
        _locale.language = Language.ja_JA;

        var go = new GameObject("Caption");
        go.AddComponent<UIRect>();
        TextLabel label = go.AddComponent<TextLabel>();
        label.text = "resume";
        label.fontSize = 30f;
        LocalizeText localized = AddLocalizer(go, table);
        Assert.Equal(("再開", "Noto Sans CJK JP", 38f), (label.text, label.font, label.fontSize));

        LocaleChoice.Choose(Language.de_DE);
        Assert.Equal(("weiter", string.Empty, 30f), (label.text, label.font, label.fontSize));
        LocaleChoice.Choose(null);
        LocaleChoice.Choose(Language.ja_JA);
        Assert.Equal(("再開", 38f), (label.text, label.fontSize));

        localized.Text = "nowhere";
        Assert.Equal(("nowhere", "nowhere"), (label.text, localized.Text));
    }

    [Fact]
    public void ALanguageWhoseFontLacksAGlyphIsReportedOnceAndItsTextsShowInAmericanEnglish()
    {
        Localization table = Table(new Localization.Entry("paused") { en_US = "paused", ko_KO = "일시 정지", ja_JA = "一時停止" });
        table.AssetPath = "locales/Test";
        table.fontMapping.ko_KO = new Localization.FontOverride("Noto Sans CJK KR", 1f);
        var asked = new List<string>();
        TextLabel.MissingGlyph = (font, text) =>
        {
            asked.Add(font);
            return font == "Noto Sans CJK KR" ? 3 : -1;
        };

        _locale.language = Language.ko_KO;
        Assert.Equal(("paused", "paused"), (table.Localize("paused"), table.Localize("paused")));
        Assert.Equal((Language.en_US, string.Empty), (table.ShownLanguage, table.GetFontOverride().font));
        _locale.language = Language.ja_JA;
        Assert.Equal("一時停止", table.Localize("paused"));

        string warning = Assert.Single(Log.Lines, l => l.Type == LogType.Warning).Text;
        Assert.Equal("locales/Test.yaml: 'Noto Sans CJK KR' cannot draw '정' (U+C815) of the ko_KO text of 'paused'; en_US is shown instead", warning);
        Assert.Equal(2, asked.Count);
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("fr_CA", Language.fr_CA, false)]
    [InlineData("Klingon", null, true)]
    [InlineData("3", null, true)]
    [InlineData("ko_ko", null, true)]
    public void ASavedChoiceIsALanguageNameOrEmptyAndAnythingElseIsReported(string saved, Language? expected, bool warned)
    {
        Assert.Equal(expected, LanguageList.Parse(saved));
        Assert.Equal(warned, Log.Lines.Exists(l => l.Type == LogType.Warning && l.Text.StartsWith($"Settings.dat: language '{saved}' is not one of the game's", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCommandLineLanguageWinsOverTheSavedChoiceUntilThePlayerChoosesAgain()
    {
        var locale = ServiceRig.Asset<LocaleChoice>();
        locale.device.Assign(_locale);
        int changes = 0;
        LocaleChoice.Changed += () => changes++;

        LocaleChoice.Force(Language.it_IT);
        LocaleChoice.Restore(Language.nl_NL);
        Assert.Equal(Language.it_IT, locale.GetLanguage());
        LocaleChoice.Choose(Language.tr_TR);
        Assert.Equal((Language.tr_TR, (Language?)null), (locale.GetLanguage(), LocaleChoice.Forced));
        LocaleChoice.Choose(null);
        Assert.Equal(Language.en_US, locale.GetLanguage());
        LocaleChoice.Choose((Language)99);
        Assert.Equal(4, changes);
    }

    private static Localization Table(params Localization.Entry[] entries)
    {
        var table = DataAsset.Create<Localization>();
        table.database = entries;
        return table;
    }

    // Added inactive so that the table is in place before the component wakes, as the loader does.
    private static LocalizeText AddLocalizer(GameObject go, Localization table)
    {
        go.SetActive(false);
        LocalizeText localized = go.AddComponent<LocalizeText>();
        localized.localization = table;
        go.SetActive(true);
        return localized;
    }
}
