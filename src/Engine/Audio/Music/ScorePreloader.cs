using System;
using System.Collections.Generic;
using System.Threading;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Makes the samples of deferred score clips on one background thread, in the order the content
/// asked for them, so that music is ready before it is played without holding up the first frame.
/// Off (the default), clips are made when first played, which keeps runs that step time themselves
/// exactly repeatable. One score at a time keeps the memory of rendering low.
/// </summary>
public static class ScorePreloader
{
    private static readonly Queue<AudioClip> Waiting = new();
    private static readonly HashSet<AudioClip> Hurried = new();
    private static Thread? _worker;

    /// <summary>Whether clips offered from now on are prepared in the background.</summary>
    public static bool Enabled { get; set; }

    internal static void Offer(AudioClip clip)
    {
        if (!Enabled || clip.IsReady)
        {
            return;
        }
        lock (Waiting)
        {
            Waiting.Enqueue(clip);
            if (_worker is null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "Score rendering", Priority = ThreadPriority.BelowNormal };
                _worker.Start();
            }
            else
            {
                Monitor.Pulse(Waiting);
            }
        }
    }

    /// <summary>Makes a clip that is wanted now on a pool thread, ahead of the ones waiting; once is enough.</summary>
    public static void Hurry(AudioClip? clip)
    {
        if (clip is null || clip.IsReady)
        {
            return;
        }
        lock (Hurried)
        {
            if (!Hurried.Add(clip))
            {
                return;
            }
        }
        ThreadPool.QueueUserWorkItem(static c => Prepare(c), clip, preferLocal: false);
    }

    private static void Prepare(AudioClip clip)
    {
        try
        {
            clip.Prepare();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whoever plays the clip meets the same failure and reports it where it matters.
            EngineLog.Warning($"Could not prepare the music '{clip.Name}' in the background: {e.Message}");
        }
    }

    private static void Work()
    {
        while (true)
        {
            AudioClip clip;
            lock (Waiting)
            {
                while (Waiting.Count == 0)
                {
                    Monitor.Wait(Waiting);
                }
                clip = Waiting.Dequeue();
            }
            Prepare(clip);
        }
    }
}
