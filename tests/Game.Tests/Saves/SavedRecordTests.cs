using System;
using System.IO;
using System.Text.Json;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Tests.Services;
using Xunit;

namespace Tami.Game.Tests.Saves;

public sealed class SavedRecordTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();
    private readonly FileManagerNativeText _text = ServiceRig.Asset<FileManagerNativeText>();

    public SavedRecordTests()
    {
        SaveHealth.Reset();
        ServiceRig.Register(file: _text, cloud: ServiceRig.Asset<CloudStoreNull>());
    }

    [Fact]
    public void SettingsWrittenBeforeTheLanguageFieldKeepTheirValuesAndTheLanguageRoundTrips()
    {
        string old = "{\"muted\":true}";
        string check = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(old)), 0, 8);
        File.WriteAllText(_data.PathOf("Settings.dat"), "{\"muted\":true,\"check\":\"" + check + "\"}");
        var settings = new Settings();
        Assert.Equal((true, ""), (settings.Muted, settings.Language));

        settings.Language = "ja_JA";
        Assert.Equal((true, "ja_JA"), (new Settings().Muted, new Settings().Language));
        settings.Deserialize("{\"muted\":false,\"language\":null}");
        Assert.Equal(string.Empty, settings.Language);
    }

    [Fact]
    public void RecordsAreJsonObjectsOfTheirStoredFieldsInOrderWithAChecksumLast()
    {
        var progression = new Progression();
        progression.CurrentLevel = 2;
        Assert.Matches("^\\{\n  \"levelUnlocked\": 2,\n  \"currentLevel\": 2,\n  \"hintsTaken\": \\[\\],\n  \"check\": \"[0-9a-f]{16}\"\n\\}\\z", File.ReadAllText(_data.PathOf("Progression.dat")));

        var settings = new Settings();
        Assert.Matches("^\\{\"muted\":false,\"masterVolume\":1,\"musicVolume\":1,\"ambienceVolume\":1,\"effectsVolume\":1,\"fullscreen\":false,\"vsync\":true,\"language\":\"\",\"visualOffsetMs\":0,\"palette\":\"Standard\",\"reducedMotion\":false,\"check\":\"[0-9a-f]{16}\"\\}\\z", File.ReadAllText(_data.PathOf("Settings.dat")));
        settings.Muted = true;
        Assert.StartsWith("{\"muted\":true,", File.ReadAllText(_data.PathOf("Settings.dat")), StringComparison.Ordinal);

        var review = new PlatformSettings();
        Assert.StartsWith("{\"requestedReview\":false,\"requestTimeStamp\":0,\"check\":", File.ReadAllText(_data.PathOf("PlatformSettings.dat")), StringComparison.Ordinal);
        long before = DateTime.UtcNow.Ticks;
        review.RequestedReview = true;
        long stamp = review.RequestTimeStamp;
        review.RequestedReview = true;
        review.RequestedReview = false;
        Assert.True(review.RequestedReview);
        Assert.InRange(stamp, before, DateTime.UtcNow.Ticks);
        Assert.StartsWith($"{{\"requestedReview\":true,\"requestTimeStamp\":{stamp},", File.ReadAllText(_data.PathOf("PlatformSettings.dat")), StringComparison.Ordinal);
        Assert.True(new PlatformSettings().RequestedReview);
    }

    [Fact]
    public void ReadingOverwritesOnlyThePresentMembersOfAnOldFileWithoutChecksum()
    {
        var progression = new Progression();
        progression.Deserialize("{\"levelUnlocked\":7}");
        progression.Deserialize("{\"currentLevel\":5}");
        Assert.Equal((7, 5), (progression.LevelUnlocked, progression.CurrentLevel));

        File.WriteAllText(_data.PathOf("Progression.dat"), "{\"levelUnlocked\": 3}");
        var loaded = new Progression();
        Assert.True(loaded.Load());
        Assert.Equal((3, 0), (loaded.LevelUnlocked, loaded.CurrentLevel));
    }

    public static TheoryData<string, string> Rejected => new()
    {
        { "{\"levelUnlocked\":0,\"currentLevel\":0}", "levelUnlocked 0 is outside 1 to 9999" },
        { "{\"levelUnlocked\":10000,\"currentLevel\":0}", "levelUnlocked 10000 is outside 1 to 9999" },
        { "{\"levelUnlocked\":3,\"currentLevel\":4}", "currentLevel 4 is outside 0 to levelUnlocked 3" },
        { "{\"levelUnlocked\":3,\"currentLevel\":-1}", "currentLevel -1 is outside 0 to levelUnlocked 3" },
        { "{\"levelUnlocked\":3,\"currentLevel\":1,\"bonus\":true}", "the member 'bonus' is not one of this record's" },
        { "{\"levelUnlocked\":3,\"levelUnlocked\":4}", "the member 'levelUnlocked' appears twice" },
        { "{\"levelUnlocked\":\"3\"}", "" },
        { "{\"levelUnlocked\":3e9}", "" },
        { "[3, 3]", "expected a JSON object, found Array" },
        { "{\"levelUnlocked\":3,\"currentLevel\":1,\"check\":\"0000000000000000\"}", "the values do not match their checksum" },
        { "{\"levelUnlocked\":3,\"check\":\"0000000000000000\"}", "a member is missing: expected levelUnlocked, currentLevel, hintsTaken" },
        { "{\"levelUnlocked\":3,\"currentLevel\":1,\"hintsTaken\":[0,-2]}", "hintsTaken holds -2 for level 2; a count is 0 or more" },
        { "{\"levelUnlocked\":3,\"currentLevel\":1,\"hintsTaken\":null}", "hintsTaken must be a list of at most 9999 counts" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void TextsOutOfRangeWithUnknownMembersOrAFailedChecksumAreRejectedAndChangeNothing(string text, string reason)
    {
        var progression = new Progression();
        progression.Deserialize("{\"levelUnlocked\":2,\"currentLevel\":1}");
        var e = Assert.Throws<JsonException>(() => progression.Deserialize(text));
        if (reason.Length > 0)
        {
            Assert.Equal(reason, e.Message);
        }
        Assert.Equal((2, 1), (progression.LevelUnlocked, progression.CurrentLevel));
    }

    [Fact]
    public void ADamagedFileGivesWayToThePreviousGenerationWithAWarning()
    {
        Locator.Instance!.file.Assign(ServiceRig.Asset<FileManagerObfuscator>());
        var progression = new Progression();
        progression.CurrentLevel = 4;
        Assert.False(File.Exists(_data.PathOf("Progression.dat.bak")), "a first save has no generation before it");
        progression.CurrentLevel = 5;
        Assert.Equal((4, 4), Loaded(_data.PathOf("Progression.dat.bak")));

        File.WriteAllBytes(_data.PathOf("Progression.dat"), _data.Bytes("Progression.dat")[..40]);
        var reloaded = new Progression();
        Assert.True(reloaded.Load());
        Assert.Equal((4, 4), (reloaded.LevelUnlocked, reloaded.CurrentLevel));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Load Game: 'Progression.dat' is damaged (", StringComparison.Ordinal) && l.Text.EndsWith("; its previous copy 'Progression.dat.bak' was loaded instead", StringComparison.Ordinal));
        Assert.Equal((4, 4), Loaded(_data.PathOf("Progression.dat")));
        Assert.Equal((4, 4), Loaded(_data.PathOf("Progression.dat.bak")));

        File.WriteAllBytes(_data.PathOf("Progression.dat"), _data.Bytes("Progression.dat")[..40]);
        File.WriteAllText(_data.PathOf("Progression.dat.bak"), "damaged too");
        var neither = new Progression();
        Assert.False(neither.Load());
        Assert.Equal((0, 0), (neither.LevelUnlocked, neither.CurrentLevel));
    }

    [Theory]
    [InlineData(10, 10, 4, 10, 4, true)]
    [InlineData(10, 4, 12, 12, 12, true)]
    [InlineData(10, 10, 10, 10, 10, false)]
    [InlineData(3, 3, 5, 5, 5, true)]
    [InlineData(3, 1, -1, 3, 1, false)]
    [InlineData(3, 1, 10000, 3, 1, false)]
    public void TheCurrentLevelNeverLowersTheUnlockedLevelAndSavesOnlyOnChange(int unlocked, int current, int write, int expectUnlocked, int expectCurrent, bool saves)
    {
        var progression = new Progression();
        progression.Deserialize($"{{\"levelUnlocked\":{unlocked},\"currentLevel\":{current}}}");
        progression.CurrentLevel = write;
        Assert.Equal((expectUnlocked, expectCurrent), (progression.LevelUnlocked, progression.CurrentLevel));
        Assert.Equal(saves, File.Exists(_data.PathOf("Progression.dat")));
    }

    [Fact]
    public void ADamagedSettingsFileIsReportedKeptAndReplacedOnlyByTheNextSave()
    {
        File.WriteAllText(_data.PathOf("Settings.dat"), "{\"muted\":tru");
        var settings = new Settings();
        Assert.False(settings.Muted);
        Assert.Equal("{\"muted\":tru", File.ReadAllText(_data.PathOf("Settings.dat")));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Load Game: 'Settings.dat' holds no saved record", StringComparison.Ordinal));

        settings.Muted = true;
        Assert.StartsWith("{\"muted\":true,", File.ReadAllText(_data.PathOf("Settings.dat")), StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedWriteKeepsTheNewProgressInMemoryTellsOnceAndIsTriedAgain()
    {
        Locator.Instance!.file.Assign(ServiceRig.Asset<FileManagerObfuscator>());
        var progression = new Progression();
        progression.CurrentLevel = 3;
        byte[] before = _data.Bytes("Progression.dat");

        FileManagerNative.BeforeReplace = _ => throw new IOException("the disk is full");
        try
        {
            progression.CurrentLevel = 4;
            progression.Sync(null);
        }
        finally
        {
            FileManagerNative.BeforeReplace = null;
        }

        Assert.Equal(before, _data.Bytes("Progression.dat"));
        Assert.Equal((4, 4), (progression.LevelUnlocked, progression.CurrentLevel));
        Assert.True(progression.Unsaved);
        Assert.False(SaveHealth.CanKeepProgress);
        Assert.Single(Log.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("Save Game: 'Progression.dat' could not be written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_data.Root, "*" + FileManagerNative.TEMPORARY_SUFFIX));

        progression.Sync(null);
        Assert.False(progression.Unsaved);
        Assert.True(SaveHealth.CanKeepProgress);
        Assert.Equal((4, 4), Loaded(_data.PathOf("Progression.dat")));
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAtStartAndALinkPlantedAmongThemIsNeverWrittenThrough()
    {
        string victim = Path.Combine(Path.GetTempPath(), "tami-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "not a save");
        try
        {
            File.WriteAllBytes(_data.PathOf("Progression.dat.tmp"), new byte[] { 1, 2 });
            File.CreateSymbolicLink(_data.PathOf("Progression.dat.0123456789abcdef0123456789abcdef.tmp"), victim);

            var progression = new Progression();
            progression.CurrentLevel = 2;

            Assert.Equal("not a save", File.ReadAllText(victim));
            Assert.Equal(new[] { "Progression.dat" }, Array.ConvertAll(Directory.GetFiles(_data.Root), Path.GetFileName));
            Assert.Equal((2, 2), Loaded(_data.PathOf("Progression.dat")));
        }
        finally
        {
            File.Delete(victim);
        }
    }

    [Fact]
    public void CheckedFilesWrittenBeforeTheHintsAndTheAccessSettingsStillLoadAtTheirDefaults()
    {
        File.WriteAllText(_data.PathOf("Progression.dat"), Checked("{\"levelUnlocked\":6,\"currentLevel\":4}"));
        File.WriteAllText(_data.PathOf("Settings.dat"), Checked("{\"muted\":true}"));

        var progression = new Progression();
        Assert.True(progression.Load());
        Assert.Equal((6, 4, 0), (progression.LevelUnlocked, progression.CurrentLevel, progression.HintsTaken(4)));
        var settings = new Settings();
        Assert.Equal((true, Settings.STANDARD, false), (settings.Muted, settings.Palette, settings.ReducedMotion));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void AnUnknownPaletteLoadsAsTheStandardOneWithAWarningAndTheOtherSettingsStay()
    {
        File.WriteAllText(_data.PathOf("Settings.dat"), Checked("{\"muted\":false,\"palette\":\"Sepia\",\"reducedMotion\":true}"));
        var settings = new Settings();
        Assert.Equal((Settings.STANDARD, true), (settings.Palette, settings.ReducedMotion));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("names the palette 'Sepia'", StringComparison.Ordinal));

        settings.Palette = Settings.COLOUR_BLIND;
        Assert.Equal((Settings.COLOUR_BLIND, true), (new Settings().Palette, new Settings().ReducedMotion));
        Assert.Throws<ArgumentException>(() => settings.Palette = "Sepia");
    }

    [Fact]
    public void HintsAreCountedPerLevelSavedAndMergedByTheLargerCount()
    {
        var progression = new Progression();
        progression.TakeHint(3);
        progression.TakeHint(3);
        progression.TakeHint(1);
        progression.TakeHint(0);
        Assert.Equal((1, 0, 2, 0), (new Progression().HintsTaken(1), new Progression().HintsTaken(2), new Progression().HintsTaken(3), new Progression().HintsTaken(7)));

        var cloud = new Progression();
        cloud.Deserialize("{\"levelUnlocked\":5,\"currentLevel\":5,\"hintsTaken\":[0,4,1,0,9]}");
        IMergableData<Progression> local = progression;
        Assert.True(local.Merge(cloud));
        Assert.Equal((1, 4, 2, 9), (progression.HintsTaken(1), progression.HintsTaken(2), progression.HintsTaken(3), progression.HintsTaken(5)));
        Assert.False(local.Merge(cloud));
    }

    // A text as the version before the added fields wrote it: its checksum over the members it has.
    private static string Checked(string members)
    {
        string sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(members)), 0, 8);
        return members[..^1] + ",\"check\":\"" + sum + "\"}";
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private static (int, int) Loaded(string path)
    {
        var p = new Progression();
        p.Deserialize(Locator.File is FileManagerObfuscator files ? files.Read(path)! : File.ReadAllText(path));
        return (p.LevelUnlocked, p.CurrentLevel);
    }
}
