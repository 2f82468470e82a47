using System.Collections.Generic;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Tests;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;
using Tami.Game.Services.Files;
using Tami.Game.Services.Logging;
using Tami.Game.Services.Mobile;
using Xunit;

namespace Tami.Game.Tests.Services;

public sealed class ServiceTests : RuntimeTest
{
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "general")]
    [InlineData(RuntimePlatform.WindowsPlayer, false, "general")]
    [InlineData(RuntimePlatform.OSXPlayer, false, "general")]
    [InlineData(RuntimePlatform.LinuxPlayer, true, "editor")]
    [InlineData(RuntimePlatform.Android, false, "android")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "iOS")]
    public void EachPlatformTakesItsSlotAndTheDesktopTakesTheGeneralOne(RuntimePlatform platform, bool inEditor, string slot)
    {
        LoggerPlatform logger = AllSlots();
        Assert.Equal(slot, SlotName(logger, logger.Choose(platform, inEditor)));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void AnEmptySlotFallsBackToGeneral(RuntimePlatform platform, bool inEditor)
    {
        var logger = ServiceRig.Asset<LoggerPlatform>();
        logger.general.Assign(ServiceRig.Asset<LoggerNull>());
        Assert.Same(logger.general, logger.Choose(platform, inEditor));
    }

    [Fact]
    public void ASlotHoldingAnotherKindOfServiceFallsBackToGeneralAndAStoreWithoutOneFailsPolitely()
    {
        var logger = ServiceRig.Asset<LoggerPlatform>();
        logger.general.Assign(ServiceRig.Asset<LoggerNull>());
        logger.android.Assign(ServiceRig.Asset<CloudStoreNull>());
        Assert.Same(logger.general, logger.Choose(RuntimePlatform.Android, false));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "LoggerPlatform: the Android slot holds a CloudStoreNull, which is not that kind of service; the general one serves");

        var files = ServiceRig.Asset<FileManagerPreviewable>();
        files.previewService.Assign(ServiceRig.Asset<FileManagerNull>());
        files.fullgameService.Assign(ServiceRig.Asset<LoggerNull>());
        Assert.True(files.Write("x.dat", "x"));
        Assert.Equal("Full<FileManagerNull>", files.Name);

        var cloud = ServiceRig.Asset<CloudStorePlatform>();
        cloud.general.Assign(ServiceRig.Asset<LoggerNull>());
        var outcomes = new List<string>();
        cloud.Initialize(() => outcomes.Add("done"), outcomes.Add);
        cloud.DownloadData(new Progression(), () => outcomes.Add("done"), outcomes.Add);
        cloud.UploadData(new Progression(), () => outcomes.Add("done"), outcomes.Add);
        Assert.False(cloud.IsOnline());
        Assert.Equal(new[] { "no cloud store serves this platform", "no cloud store serves this platform", "no cloud store serves this platform" }, outcomes);
    }

    [Fact]
    public void NamesNestThroughTheWrappersOfTheRunningPlatform()
    {
        Application.Platform = RuntimePlatform.Android;
        try
        {
            var logger = ServiceRig.Asset<LoggerPlatform>();
            logger.general.Assign(ServiceRig.Asset<LoggerNative>());
            logger.android.Assign(ServiceRig.Asset<LoggerFile>());
            Assert.Equal("Platform<LoggerFile>", logger.Name);

            var platform = ServiceRig.Asset<CloudStorePlatform>();
            platform.android.Assign(ServiceRig.Asset<CloudStoreAndroid>());
            var decorator = ServiceRig.Asset<CloudStoreDecorator>();
            decorator.Wrap(platform);
            Assert.Equal("Decorator<Platform<CloudStoreAndroid>>", decorator.Name);
        }
        finally
        {
            Application.Platform = RuntimePlatform.LinuxPlayer;
        }
        var previewable = ServiceRig.Asset<FileManagerPreviewable>();
        previewable.previewService.Assign(ServiceRig.Asset<FileManagerNativeText>());
        previewable.fullgameService.Assign(ServiceRig.Asset<FileManagerObfuscator>());
        Assert.Equal("Full<FileManagerObfuscator>", previewable.Name);
    }

    [Fact]
    public void AHolderGivenAnAssetOfAnotherServiceHoldsNone()
    {
        var holder = new SerializedCloudStore();
        holder.Assign(ServiceRig.Asset<LoggerNative>());
        Assert.True(holder.IsValid);
        Assert.Null(holder.Service);
        Assert.Equal(typeof(LoggerNative), holder.Type);
    }

    [Fact]
    public void TheLocatorServesTheRegisteredInstanceOnly()
    {
        var native = ServiceRig.Asset<LoggerNative>();
        Locator first = ServiceRig.Register(logger: native);
        var silent = ServiceRig.Asset<LoggerNull>();
        ServiceRig.Register(logger: silent);
        Assert.Same(native, Locator.Logger);

        first.Enabled = false;
        Assert.Null(Locator.Logger);
        var third = ServiceRig.Register(logger: silent);
        Assert.Same(silent, Locator.Logger);
        Assert.Same(third, Locator.Instance);
    }

    private static LoggerPlatform AllSlots()
    {
        var logger = ServiceRig.Asset<LoggerPlatform>();
        logger.general.Assign(ServiceRig.Asset<LoggerNull>());
        logger.editor.Assign(ServiceRig.Asset<LoggerNull>());
        logger.android.Assign(ServiceRig.Asset<LoggerNull>());
        logger.iOS.Assign(ServiceRig.Asset<LoggerNull>());
        return logger;
    }

    private static string SlotName(LoggerPlatform logger, SerializedLogger chosen)
    {
        var slots = new Dictionary<string, SerializedLogger>
        {
            ["general"] = logger.general,
            ["editor"] = logger.editor,
            ["android"] = logger.android,
            ["iOS"] = logger.iOS,
        };
        foreach (KeyValuePair<string, SerializedLogger> slot in slots)
        {
            if (ReferenceEquals(slot.Value, chosen))
            {
                return slot.Key;
            }
        }
        return "none";
    }
}
