using System;
using System.IO;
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
        ServiceRig.Register(file: _text, cloud: ServiceRig.Asset<CloudStoreNull>());
    }

    [Fact]
    public void RecordsAreJsonObjectsOfTheirStoredFieldsInOrder()
    {
        var progression = new Progression();
        progression.CurrentLevel = 2;
        Assert.Equal("{\n  \"levelUnlocked\": 2,\n  \"currentLevel\": 2\n}", File.ReadAllText(_data.PathOf("Progression.dat")));

        var settings = new Settings();
        Assert.Equal("{\"muted\":false}", File.ReadAllText(_data.PathOf("Settings.dat")));
        settings.Muted = true;
        Assert.Equal("{\"muted\":true}", File.ReadAllText(_data.PathOf("Settings.dat")));

        var review = new PlatformSettings();
        Assert.Equal("{\"requestedReview\":false,\"requestTimeStamp\":0}", File.ReadAllText(_data.PathOf("PlatformSettings.dat")));
        long before = DateTime.UtcNow.Ticks;
        review.RequestedReview = true;
        long stamp = review.RequestTimeStamp;
        review.RequestedReview = true;
        review.RequestedReview = false;
        Assert.True(review.RequestedReview);
        Assert.InRange(stamp, before, DateTime.UtcNow.Ticks);
        Assert.Equal($"{{\"requestedReview\":true,\"requestTimeStamp\":{stamp}}}", File.ReadAllText(_data.PathOf("PlatformSettings.dat")));
        Assert.True(new PlatformSettings().RequestedReview);
    }

    [Fact]
    public void ReadingOverwritesOnlyThePresentMembersAndIgnoresOthers()
    {
        var progression = new Progression();
        progression.Deserialize("{\"currentLevel\":5}");
        progression.Deserialize("{\"levelUnlocked\":7,\"bonus\":true}");
        Assert.Equal((7, 5), (progression.LevelUnlocked, progression.CurrentLevel));

        File.WriteAllText(_data.PathOf("Progression.dat"), "{\"levelUnlocked\": 3}");
        var loaded = new Progression();
        Assert.True(loaded.Load());
        Assert.Equal((3, 0), (loaded.LevelUnlocked, loaded.CurrentLevel));
    }

    [Theory]
    [InlineData(10, 10, 4, 10, 4, true)]
    [InlineData(10, 4, 12, 12, 12, true)]
    [InlineData(10, 10, 10, 10, 10, false)]
    [InlineData(3, 5, 5, 5, 5, true)]
    [InlineData(0, 0, -1, 0, -1, true)]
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
        Assert.Equal("{\"muted\":true}", File.ReadAllText(_data.PathOf("Settings.dat")));
    }

    [Fact]
    public void AWriterThatDiesBeforeTheRenameLeavesTheOldSaveIntact()
    {
        Locator.Instance!.file.Assign(ServiceRig.Asset<FileManagerObfuscator>());
        var progression = new Progression();
        progression.CurrentLevel = 3;
        byte[] before = _data.Bytes("Progression.dat");

        FileManagerNative.BeforeReplace = _ => throw new IOException("the process died here");
        try
        {
            progression.CurrentLevel = 4;
        }
        finally
        {
            FileManagerNative.BeforeReplace = null;
        }

        Assert.Equal(before, _data.Bytes("Progression.dat"));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "Save Game: the process died here");

        // What a killed writer leaves behind: a partial temporary file beside the save.
        File.WriteAllBytes(_data.PathOf("Progression.dat" + FileManagerNative.TEMPORARY_SUFFIX), before[..5]);
        var reloaded = new Progression();
        Assert.True(reloaded.Load());
        Assert.Equal((3, 3), (reloaded.LevelUnlocked, reloaded.CurrentLevel));

        progression.CurrentLevel = 5;
        Assert.True(reloaded.Load());
        Assert.Equal(5, reloaded.CurrentLevel);
        Assert.Single(Directory.GetFiles(_data.Root));
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }
}
