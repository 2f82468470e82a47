using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Services.Logging;
using Tami.Game.Services.Mobile;
using Xunit;

namespace Tami.Game.Tests.Services;

public sealed class CloudStoreTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();
    private readonly List<string> _outcomes = new();

    [Fact]
    public void AnOfflineLocalStoreReportsEveryOperationWithItsContext()
    {
        var store = ServiceRig.Asset<CloudStoreLocal>();
        store.simulateOffline = true;
        ServiceRig.Register(file: ServiceRig.Asset<FileManagerObfuscator>(), cloud: store);

        store.Initialize(Done, Failed);
        store.DownloadData(new Progression(), Done, Failed);
        store.UploadData(new Progression(), Done, Failed);

        Assert.Equal(
            new[]
            {
                "error: Initialize Error (Exception): CloudStore is offline",
                "error: DownloadData Error (Exception): CloudStore is offline",
                "error: UploadData Error (Exception): CloudStore is offline",
            },
            _outcomes);
        Assert.True(Directory.Exists(_data.PathOf("CloudStoreLocal")));
    }

    [Fact]
    public void TheLocalStoreKeepsRemoteCopiesInItsFolderInTheFileFormat()
    {
        var store = ServiceRig.Asset<CloudStoreLocal>();
        ServiceRig.Register(file: ServiceRig.Asset<FileManagerObfuscator>(), cloud: store);
        store.Initialize(Done, Failed);

        var never = new Progression();
        store.DownloadData(never, Done, Failed);
        Assert.Equal(0, never.LevelUnlocked);

        var remote = new Progression();
        remote.Deserialize("{\"levelUnlocked\":4,\"currentLevel\":2}");
        store.UploadData(remote, Done, Failed);
        var copy = new Progression();
        store.DownloadData(copy, Done, Failed);

        Assert.Equal(new[] { "done", "done", "done", "done" }, _outcomes);
        Assert.Equal((4, 2), (copy.LevelUnlocked, copy.CurrentLevel));
        string path = Path.Combine(_data.Root, "CloudStoreLocal", "Progression.dat");
        Assert.Equal(remote.Serialized, ServiceRig.Asset<FileManagerObfuscator>().Read(path));
    }

    [Fact]
    public void TheIOSPlaceholderAlwaysFails()
    {
        var store = ServiceRig.Asset<CloudStoreIOS>();
        store.Initialize(Done, Failed);
        store.DownloadData(new Progression(), Done, Failed);
        store.UploadData(new Progression(), Done, Failed);
        Assert.False(store.IsOnline());
        Assert.Equal(new[] { "error: Wrong Platform", "error: Wrong Platform", "error: Wrong Platform" }, _outcomes);
    }

    [Fact]
    public void ACallbackThatFailsIsLoggedAndNeverLeadsToTheOtherCallbackOrASecondCall()
    {
        var store = ServiceRig.Asset<CloudStoreNull>();
        store.Initialize(() => throw new InvalidOperationException("listener broke"), Failed);
        Assert.Empty(_outcomes);

        var offline = ServiceRig.Asset<CloudStoreLocal>();
        offline.simulateOffline = true;
        int errors = 0;
        offline.Initialize(Done, _ =>
        {
            errors++;
            throw new InvalidOperationException("error listener broke");
        });

        Assert.Equal(1, errors);
        Assert.Empty(_outcomes);
        Assert.Equal(
            new[]
            {
                "Initialize: a listener of its outcome failed (InvalidOperationException): listener broke",
                "Initialize: a listener of its outcome failed (InvalidOperationException): error listener broke",
            },
            Log.Lines.FindAll(l => l.Type == LogType.Error).ConvertAll(l => l.Text));
    }

    [Fact]
    public void TheDecoratorLogsCallsAndFailuresAtErrorLevel()
    {
        var decorator = ServiceRig.Asset<CloudStoreDecorator>();
        decorator.Wrap(ServiceRig.Asset<CloudStoreIOS>());
        ServiceRig.Register(logger: ServiceRig.Asset<LoggerNative>(), cloud: decorator);

        decorator.DownloadData(new Progression(), Done, Failed);
        decorator.Wrap(ServiceRig.Asset<CloudStoreNull>());
        decorator.logFileContents = true;
        decorator.UploadData(new Progression(), Done, Failed);

        Assert.Equal(new[] { "error: Wrong Platform", "done" }, _outcomes);
        Assert.Equal(
            new[]
            {
                (LogType.Log, "[CloudStoreIOS] DownloadData 'Progression.dat'"),
                (LogType.Error, "[CloudStoreIOS] DownloadData failed: Wrong Platform"),
                (LogType.Log, "[CloudStoreIOS] UploadData 'Progression.dat'"),
                (LogType.Log, "[CloudStoreIOS] FileContent:\n==========\n" + new Progression().Serialized + "\n=========="),
                (LogType.Log, "[CloudStoreIOS] UploadData succeeded"),
            },
            Log.Lines);
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private void Done() => _outcomes.Add("done");

    private void Failed(string error) => _outcomes.Add("error: " + error);
}
