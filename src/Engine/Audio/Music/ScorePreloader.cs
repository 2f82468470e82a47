using System;
using System.Collections.Generic;
using System.Threading;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Makes the samples of deferred score clips on one background thread, in the order the content
/// asked for them (a clip wanted now goes first), so that music is ready before it is played
/// without holding up the first frame. One score at a time keeps the memory of rendering low.
/// Off (the default), clips are made when first played, which keeps runs that step time
/// themselves exactly repeatable.
/// </summary>
public static class ScorePreloader
{
    private static readonly List<AudioClip> Waiting = new();
    private static Thread? _worker;

    /// <summary>Whether clips offered from now on are prepared in the background.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Puts a clip that is wanted now at the head of the background thread's list.</summary>
    public static void Hurry(AudioClip? clip)
    {
        if (clip is null || clip.IsReady || !Enabled)
        {
            return;
        }
        lock (Waiting)
        {
            int at = Waiting.IndexOf(clip);
            if (at != 0)
            {
                if (at > 0)
                {
                    Waiting.RemoveAt(at);
                }
                Waiting.Insert(0, clip);
                Wake();
            }
        }
    }

    internal static void Offer(AudioClip clip)
    {
        if (!Enabled || clip.IsReady)
        {
            return;
        }
        lock (Waiting)
        {
            Waiting.Add(clip);
            Wake();
        }
    }

    // Called with the list locked.
    private static void Wake()
    {
        if (_worker is null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "Score rendering" };
            _worker.Start();
        }
        else
        {
            Monitor.Pulse(Waiting);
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
                clip = Waiting[0];
                Waiting.RemoveAt(0);
            }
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
    }
}
