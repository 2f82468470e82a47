using System;
using System.Collections.Generic;
using System.Threading;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// One background thread for music: it makes the samples of deferred score clips that are wanted
/// now (<see cref="Hurry"/>), first, so that music is ready before it is played without holding up
/// the first frame; and when none is waiting it does the work offered ahead, in the order the
/// content offered it (rendering scores into the disk cache, so that a later first play only
/// reads), on this thread alone. One score at a time, each on this one thread with one send buffer,
/// keeps the memory of rendering low. The thread works while a level plays, and any collection, even a
/// background one, stops the mixer's thread while it starts and ends: so after work ahead it asks for one
/// only once the renderings' garbage has grown past a bound (the rest is collected once the next scene is
/// built, <see cref="ScoreLibrary.ReleaseRenderingGarbage"/>); after a clip a scene waits for, at once. A host can
/// hold the work back until its first picture is up (<see cref="Hold"/>). Off (the default), clips are
/// made when first played, which keeps runs that step time themselves exactly repeatable.
/// </summary>
public static class ScorePreloader
{
    private static readonly List<AudioClip> Waiting = new();
    private static readonly Queue<(string Name, Action Work)> Ahead = new();
    private static Thread? _worker;
    private static bool _held;
    private static long _heldSince;

    /// <summary>However long a host forgets to let go, held work starts after this.</summary>
    internal static int HoldLimitMilliseconds { get; set; } = 3000;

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

    /// <summary>
    /// Keeps the thread from starting work until <see cref="Release"/> or the hold's limit: the first
    /// picture's loading and rasterising then has the processor to itself, and music follows it.
    /// </summary>
    public static void Hold()
    {
        lock (Waiting)
        {
            _held = true;
            _heldSince = Environment.TickCount64;
        }
    }

    /// <summary>Lets the thread start the work waiting since <see cref="Hold"/>.</summary>
    public static void Release()
    {
        lock (Waiting)
        {
            _held = false;
            Monitor.Pulse(Waiting);
        }
    }

    /// <summary>Work to do in the background once no clip is wanted.</summary>
    internal static void Offer(string name, Action work)
    {
        if (!Enabled)
        {
            return;
        }
        lock (Waiting)
        {
            Ahead.Enqueue((name, work));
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
        bool worked = false;
        while (true)
        {
            AudioClip? clip = null;
            (string Name, Action Work)? ahead = null;
            lock (Waiting)
            {
                if (Waiting.Count == 0 && Ahead.Count == 0 && worked)
                {
                    worked = false;
                    ScoreRenderer.ReleaseBuffers();
                }
                while (Waiting.Count == 0 && Ahead.Count == 0)
                {
                    Monitor.Wait(Waiting);
                }
                while (_held && Environment.TickCount64 - _heldSince < HoldLimitMilliseconds)
                {
                    Monitor.Wait(Waiting, (int)Math.Max(1, HoldLimitMilliseconds - (Environment.TickCount64 - _heldSince)));
                }
                _held = false;
                if (Waiting.Count > 0)
                {
                    clip = Waiting[0];
                    Waiting.RemoveAt(0);
                }
                else
                {
                    ahead = Ahead.Dequeue();
                }
            }
            worked = true;
            try
            {
                // Even a clip that is wanted now takes one core: several would double what the rendering
                // holds, and the frames and the mixer's thread need the rest.
                ScoreRenderer.Sequential = true;
                if (clip is not null)
                {
                    clip.Prepare();
                }
                else
                {
                    ahead!.Value.Work();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whoever plays the clip meets the same failure and reports it where it matters.
                EngineLog.Warning($"Could not prepare the music '{clip?.Name ?? ahead?.Name}' in the background: {e.Message}");
            }
            finally
            {
                ScoreRenderer.Sequential = false;
                // A clip wanted now is wanted as a scene starts, with the start's garbage about: collected
                // at once. Work ahead runs while a level plays.
                if (clip is not null)
                {
                    ScoreSamples.CollectRenderingGarbage();
                }
                else
                {
                    ScoreSamples.CollectRenderingGarbageIfMuch();
                }
            }
        }
    }
}
