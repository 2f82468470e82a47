#if DEBUG
using System;
using System.Threading;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

/// <summary>Debug builds catch a second thread on either side of the mixer's rings.</summary>
public sealed class ThreadAffinityTests
{
    [Fact]
    public void TheAudioSideBelongsToWhoeverRendersUntilTheDeviceStops()
    {
        using var rig = new OfflineRig();
        rig.RenderLeft(1);
        var block = new float[rig.Block * 2];

        Assert.IsType<InvalidOperationException>(OnOtherThread(() => rig.Engine.RenderBlock(block, 0)));

        // Stopping the device hands the audio side to the next thread that renders.
        rig.Engine.DetachDevice();
        Assert.Null(OnOtherThread(() => rig.Engine.RenderBlock(block, 0)));
    }

    [Fact]
    public void CommandsFromASecondThreadAreCaught()
    {
        using var rig = new OfflineRig();
        AudioClip clip = OfflineRig.Constant(100);
        rig.Engine.PlayScheduled(clip, new VoiceStart(), 0.1);

        Assert.IsType<InvalidOperationException>(OnOtherThread(() => rig.Engine.PlayScheduled(clip, new VoiceStart(), 0.2)));
    }

    private static Exception? OnOtherThread(Action action)
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (InvalidOperationException e)
            {
                caught = e;
            }
        });
        thread.Start();
        thread.Join();
        return caught;
    }
}
#endif
