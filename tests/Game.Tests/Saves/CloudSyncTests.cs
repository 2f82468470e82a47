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

public sealed class CloudSyncTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();
    private readonly FileManagerObfuscator _files = ServiceRig.Asset<FileManagerObfuscator>();
    private readonly CloudStoreLocal _cloud = ServiceRig.Asset<CloudStoreLocal>();

    public CloudSyncTests()
    {
        ServiceRig.Register(file: _files, cloud: _cloud);
        _cloud.Initialize(static () => { }, static e => throw new InvalidOperationException(e));
    }

    private string RemotePath => Path.Combine(_data.Root, "CloudStoreLocal", Progression.SAVE_PATH);

    [Fact]
    public void AFurtherCloudCopyIsTakenOverLocallyAndNothingIsUploaded()
    {
        Store(RemotePath, 12, 3);
        Store(Progression.SAVE_PATH, 8, 8);
        DateTime remoteWritten = File.GetLastWriteTimeUtc(RemotePath);

        var local = new Progression();
        bool called = false;
        local.Sync(() => called = true);

        Assert.True(called);
        Assert.Equal((12, 12), (local.LevelUnlocked, local.CurrentLevel));
        Assert.Equal((12, 12), Read(Progression.SAVE_PATH));
        Assert.Equal((12, 3), Read(RemotePath));
        Assert.Equal(remoteWritten, File.GetLastWriteTimeUtc(RemotePath));
    }

    [Fact]
    public void AFurtherLocalCopyIsUploaded()
    {
        Store(RemotePath, 8, 8);
        Store(Progression.SAVE_PATH, 12, 5);

        var local = new Progression();
        local.Sync(null);

        Assert.Equal((12, 5), (local.LevelUnlocked, local.CurrentLevel));
        Assert.Equal((12, 12), Read(RemotePath));
    }

    [Fact]
    public void ACloudThatNeverHeardOfTheRecordReceivesItAndEqualCopiesAreLeftAlone()
    {
        Store(Progression.SAVE_PATH, 2, 2);
        new Progression().Sync(null);
        Assert.Equal((2, 2), Read(RemotePath));

        DateTime localWritten = File.GetLastWriteTimeUtc(_data.PathOf(Progression.SAVE_PATH));
        DateTime remoteWritten = File.GetLastWriteTimeUtc(RemotePath);
        new Progression().Sync(null);
        Assert.Equal(localWritten, File.GetLastWriteTimeUtc(_data.PathOf(Progression.SAVE_PATH)));
        Assert.Equal(remoteWritten, File.GetLastWriteTimeUtc(RemotePath));
    }

    [Fact]
    public void AnOfflineCloudEndsTheSyncQuietlyWithTheLocalRecord()
    {
        Store(Progression.SAVE_PATH, 6, 4);
        _cloud.simulateOffline = true;
        var local = new Progression();
        bool called = false;
        local.Sync(() => called = true);
        Assert.True(called);
        Assert.Equal((6, 4), (local.LevelUnlocked, local.CurrentLevel));
        Assert.False(File.Exists(RemotePath));
    }

    [Fact]
    public void SavingWritesLocallyAndSynchronises()
    {
        var local = new Progression();
        local.CurrentLevel = 3;
        Assert.Equal((3, 3), Read(Progression.SAVE_PATH));
        Assert.Equal((3, 3), Read(RemotePath));
        Assert.Equal(Convert.ToHexString(File.ReadAllBytes(_data.PathOf(Progression.SAVE_PATH))), Convert.ToHexString(File.ReadAllBytes(RemotePath)));
    }

    [Fact]
    public void ADamagedCloudCopyCountsAsNoneAndIsReplacedByTheLocalOne()
    {
        Store(Progression.SAVE_PATH, 6, 6);
        _files.Write(RemotePath, "{\"levelUnlocked\":9,\"currentLevel\":9,\"check\":\"0000000000000000\"}");

        for (int sync = 0; sync < 2; sync++)
        {
            var local = new Progression();
            int completed = 0;
            local.Sync(() => completed++);
            Assert.Equal(1, completed);
            Assert.Equal((6, 6), (local.LevelUnlocked, local.CurrentLevel));
        }

        Assert.Equal((6, 6), Read(RemotePath));
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Text == "Sync: the cloud copy of 'Progression.dat' is damaged and counts as none: the values do not match their checksum");
    }

    [Fact]
    public void TheSyncEndsOnceEvenWhenItsListenerFailsOrTheStoreAnswersTwice()
    {
        Store(Progression.SAVE_PATH, 8, 8);
        int completed = 0;
        new Progression().Sync(() =>
        {
            completed++;
            throw new InvalidOperationException("listener broke");
        });
        Assert.Equal(1, completed);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.EndsWith("listener broke", StringComparison.Ordinal));

        Locator.Instance!.cloud.Assign(ServiceRig.Asset<CloudStoreAnsweringTwice>());
        completed = 0;
        new Progression().Sync(() => completed++);
        Assert.Equal(1, completed);
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private void Store(string path, int unlocked, int current) =>
        _files.Write(path, $"{{\"levelUnlocked\":{unlocked},\"currentLevel\":{current}}}");

    private (int, int) Read(string path)
    {
        var p = new Progression();
        p.Deserialize(_files.Read(path)!);
        return (p.LevelUnlocked, p.CurrentLevel);
    }
}
