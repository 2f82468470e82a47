using Engine;

namespace Desktop.Hosting;

/// <summary>Runs the game without a window: the real frame loop at 60 frames per second of game time.</summary>
internal static class HeadlessHost
{
    public static int Run(Options options)
    {
        var loop = new HeadlessLoop(1.0 / 60.0);
        double seconds = options.Seconds ?? 10.0;
        loop.RunFor(seconds);
        return 0;
    }
}
