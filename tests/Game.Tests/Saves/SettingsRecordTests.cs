using System;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Tests.Services;
using Xunit;

namespace Tami.Game.Tests.Saves;

/// <summary>The settings record with the fields added after "muted": kept, read from files that predate them, put back in range.</summary>
public sealed class SettingsRecordTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();

    public SettingsRecordTests()
    {
        SaveHealth.Reset();
        ServiceRig.Register(file: ServiceRig.Asset<FileManagerNativeText>(), cloud: ServiceRig.Asset<CloudStoreNull>());
    }

    [Fact]
    public void EveryFieldSurvivesASaveAndALoadAndResetKeepsOnlyTheSound()
    {
        var settings = new Settings { Muted = true, Fullscreen = true, VSync = false, Language = "fr_FR", VisualOffsetMs = -120 };
        settings.SetVolume(VolumeChannel.Master, 0.5f);
        settings.SetVolume(VolumeChannel.Music, 0.25f);
        settings.SetVolume(VolumeChannel.Ambience, 0f);
        settings.SetVolume(VolumeChannel.Effects, 0.75f);

        var loaded = new Settings();
        Assert.Equal(
            (true, true, false, "fr_FR", -120, 0.5f, 0.25f, 0f, 0.75f),
            (loaded.Muted, loaded.Fullscreen, loaded.VSync, loaded.Language, loaded.VisualOffsetMs,
             loaded.Volume(VolumeChannel.Master), loaded.Volume(VolumeChannel.Music), loaded.Volume(VolumeChannel.Ambience), loaded.Volume(VolumeChannel.Effects)));

        loaded.ResetToDefaults();
        var reset = new Settings();
        Assert.Equal((true, false, true, "", 0, 1f, 1f), (reset.Muted, reset.Fullscreen, reset.VSync, reset.Language, reset.VisualOffsetMs, reset.Volume(VolumeChannel.Master), reset.Volume(VolumeChannel.Effects)));
    }

    [Fact]
    public void ADraggedVolumeIsAnnouncedAtOnceAndSavedWhenCommitted()
    {
        var settings = new Settings();
        int changes = 0;
        settings.Changed += _ => changes++;
        settings.SetVolume(VolumeChannel.Music, 0.3f, save: false);
        settings.SetVolume(VolumeChannel.Music, 0.4f, save: false);
        Assert.Equal(2, changes);
        Assert.Equal(1f, new Settings().Volume(VolumeChannel.Music));
        settings.Commit();
        Assert.Equal(0.4f, new Settings().Volume(VolumeChannel.Music));
    }

    // The file a game before the added fields wrote: its checksum covers "muted" alone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOlderFileLoadsWithTheNewFieldsAtTheirDefaults(bool withChecksum)
    {
        File.WriteAllText(_data.PathOf("Settings.dat"), withChecksum ? OldFileWithItsChecksum() : "{\"muted\":true}");
        var settings = new Settings();
        Assert.Equal((true, 1f, 1f, false, true, "", 0), (settings.Muted, settings.Volume(VolumeChannel.Master), settings.Volume(VolumeChannel.Effects), settings.Fullscreen, settings.VSync, settings.Language, settings.VisualOffsetMs));
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void AnOlderFileWithAWrongChecksumIsStillRefused()
    {
        File.WriteAllText(_data.PathOf("Settings.dat"), "{\"muted\":true,\"check\":\"0000000000000000\"}");
        Assert.False(new Settings().Muted);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("the values do not match their checksum", StringComparison.Ordinal));
    }

    public static TheoryData<string, float, int, string> OutOfRange => new()
    {
        { "{\"masterVolume\":1.7}", 1f, 0, "masterVolume 1.7 is outside 0 to 1; 1 is used" },
        { "{\"masterVolume\":-0.2}", 0f, 0, "masterVolume -0.2 is outside 0 to 1; 0 is used" },
        { "{\"visualOffsetMs\":900}", 1f, 300, "visualOffsetMs 900 is outside -300 to 300; 300 is used" },
        { "{\"visualOffsetMs\":-301}", 1f, -300, "visualOffsetMs -301 is outside -300 to 300; -300 is used" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValuesOutOfRangeAreClampedWithAWarningNamingTheFile(string text, float master, int offset, string warning)
    {
        File.WriteAllText(_data.PathOf("Settings.dat"), text);
        var settings = new Settings();
        Assert.Equal((master, offset), (settings.Volume(VolumeChannel.Master), settings.VisualOffsetMs));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "Load Game: 'Settings.dat': " + warning);
    }

    // Written by the record itself, as the older game did: the same layout and checksum over the one member.
    private static string OldFileWithItsChecksum()
    {
        var old = new OldSettings();
        old.Deserialize("{\"muted\":true}");
        return old.Serialize();
    }

    public override void Dispose()
    {
        _data.Dispose();
        base.Dispose();
    }

    private sealed class OldSettings : SavedData
    {
        private bool _muted;

        public bool Muted => _muted;

        public override string SavePath => "Old.dat";

        public override void Initialize() => _muted = false;
    }
}
