using System;
using Tami.Engine.Timing;

namespace Tami.Engine.Frame;

/// <summary>
/// Runs the real frame sequence without a window: every frame advances the clock by a fixed frame
/// time. Tests and headless hosts drive the game through it.
/// </summary>
public sealed class HeadlessLoop
{
    public HeadlessLoop(double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), "A frame must take some time");
        }
        FrameTime = frameTime;
    }

    public double FrameTime { get; set; }

    /// <summary>Called after every frame, where a host would draw.</summary>
    public Action? AfterFrame { get; set; }

    public void Frame()
    {
        Runtime.Tick(FrameTime);
        AfterFrame?.Invoke();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the unscaled clock has advanced by the given seconds.</summary>
    public void RunFor(double seconds)
    {
        double end = Time.UnscaledTimeAsDouble + seconds - (FrameTime * 1e-6);
        while (Time.UnscaledTimeAsDouble < end && !Application.IsQuitRequested)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Frame();
        }
        return condition();
    }
}
