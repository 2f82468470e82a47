using System.Diagnostics;

namespace Tami.Desktop.Hosting;

/// <summary>
/// Tells whether waiting for the vertical retrace paces the frames: after the first frames have
/// settled it times a run of them, and a rate well above the display's means nothing waits (no
/// vsync under a virtual display or with the driver's setting off), so the host must cap it.
/// </summary>
internal sealed class FramePacer
{
    private const int SettleFrames = 30;
    private const int TimedFrames = 60;

    // Unknown refresh rates are taken as the commonest one.
    private const int DefaultRate = 60;

    private readonly Stopwatch _clock = new();
    private int _frames;

    public FramePacer(int refreshRate) => Rate = refreshRate > 0 ? refreshRate : DefaultRate;

    /// <summary>The frame rate to cap at.</summary>
    public int Rate { get; }

    /// <summary>The decision has been taken.</summary>
    public bool Decided { get; private set; }

    /// <summary>Counts a frame; answers true once, in the frame it finds the frames unpaced.</summary>
    public bool Frame()
    {
        if (Decided)
        {
            return false;
        }
        _frames++;
        if (_frames == SettleFrames)
        {
            _clock.Start();
        }
        if (_frames < SettleFrames + TimedFrames)
        {
            return false;
        }
        Decided = true;
        double rate = TimedFrames / _clock.Elapsed.TotalSeconds;
        return rate > Rate * 1.2;
    }
}
