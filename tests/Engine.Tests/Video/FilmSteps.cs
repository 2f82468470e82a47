using System;
using System.Diagnostics;
using System.Threading;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Video;

namespace Tami.Engine.Tests.Video;

/// <summary>Frames of the headless loop that give a film's decode thread the real time it needs.</summary>
internal static class FilmSteps
{
    /// <summary>A player for <paramref name="url"/> on a new object, enabled.</summary>
    public static VideoPlayer Film(string url = "films/a.webm", bool looping = false)
    {
        var go = new GameObject("Film");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.url = url;
        player.isLooping = looping;
        go.SetActive(true);
        return player;
    }

    /// <summary>Frames until <paramref name="condition"/> holds, with real time between them.</summary>
    public static bool RunUntil(HeadlessLoop loop, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.ElapsedMilliseconds < 5000)
        {
            Thread.Sleep(1);
            loop.Frame();
        }
        return condition();
    }

    /// <summary>A frame, after letting the decode thread catch up with the picture that frame will ask for.</summary>
    public static void Step(HeadlessLoop loop, VideoPlayer player)
    {
        long wanted = Math.Min(player.FrameAt(player.Time + loop.FrameTime + 0.01), player.FrameCount - 1);
        var watch = Stopwatch.StartNew();
        while (player.DecodedUpTo < wanted && watch.ElapsedMilliseconds < 2000 && player.IsPrepared)
        {
            Thread.Yield();
        }
        loop.Frame();
    }
}
