using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Bounds the memory that score sections read back from the disk cache hold: once their samples
/// pass <see cref="BudgetBytes"/>, the sections least recently played or made are let go (a voice
/// still playing one keeps its samples until it ends). So a long session holds the music of the
/// last few scenes, not of every scene it went through.
/// </summary>
/// <remarks>
/// A section's samples run to tens of megabytes. Read into a new array each time one is wanted
/// again, they would leave that much garbage on the large object heap, and the collections that
/// reclaim it stop the mixer's thread too. So the arrays of sections let go are kept as spares, and a
/// section read back takes a spare of its size that no voice still plays, before anything is allocated.
/// </remarks>
public static class ScoreResidency
{
    private static readonly List<(AudioClip Clip, long Bytes)> Resident = new();
    private static readonly List<(float[] Data, AudioClip From)> Spares = new();
    private static long _total;
    private static long _spareBytes;

    /// <summary>Samples kept for sections read from the cache; the default holds a few scenes' music and ambience.</summary>
    public static long BudgetBytes { get; set; } = 160L * 1024 * 1024;

    /// <summary>What the sections kept now hold, in bytes (spare arrays included).</summary>
    public static long ResidentBytes
    {
        get
        {
            lock (Resident)
            {
                return _total + _spareBytes;
            }
        }
    }

    /// <summary>
    /// An array of <paramref name="floats"/> for a section about to be read, from a section let go
    /// whose samples no voice still reads; or none, when a new one must be allocated. Makes room
    /// within the budget first, letting the least recently used sections go.
    /// </summary>
    internal static float[]? Reuse(int floats)
    {
        long bytes = (long)floats * sizeof(float);
        lock (Resident)
        {
            while (true)
            {
                for (int i = 0; i < Spares.Count; i++)
                {
                    if (Spares[i].Data.Length == floats && !Spares[i].From.IsHeld)
                    {
                        float[] data = Spares[i].Data;
                        DropSpare(i);
                        return data;
                    }
                }
                if (_total + _spareBytes + bytes <= BudgetBytes)
                {
                    return null;
                }
                if (Spares.Count > 0)
                {
                    // None fits: the oldest is of no more use than new memory.
                    DropSpare(0);
                }
                else if (!LetOldestGo(null))
                {
                    return null;
                }
            }
        }
    }

    internal static void Made(AudioClip clip, long bytes)
    {
        lock (Resident)
        {
            int known = Resident.FindIndex(r => r.Clip == clip);
            if (known >= 0)
            {
                _total -= Resident[known].Bytes;
                Resident.RemoveAt(known);
            }
            Resident.Add((clip, bytes));
            _total += bytes;
            while (_total + _spareBytes > BudgetBytes && Spares.Count > 0)
            {
                DropSpare(0);
            }
            while (_total > BudgetBytes && LetOldestGo(clip))
            {
                while (_total + _spareBytes > BudgetBytes && Spares.Count > 1)
                {
                    DropSpare(0);
                }
            }
        }
    }

    // Called with the list locked. The section let go keeps its array as the newest spare.
    private static bool LetOldestGo(AudioClip? keep)
    {
        int oldest = -1;
        for (int i = 0; i < Resident.Count; i++)
        {
            if (Resident[i].Clip != keep && (oldest < 0 || Resident[i].Clip.LastUse < Resident[oldest].Clip.LastUse))
            {
                oldest = i;
            }
        }
        if (oldest < 0)
        {
            return false;
        }
        (AudioClip clip, long bytes) = Resident[oldest];
        Resident.RemoveAt(oldest);
        _total -= bytes;
        if (clip.LetGo() is float[] data)
        {
            Spares.Add((data, clip));
            _spareBytes += (long)data.Length * sizeof(float);
        }
        return true;
    }

    private static void DropSpare(int index)
    {
        _spareBytes -= (long)Spares[index].Data.Length * sizeof(float);
        Spares.RemoveAt(index);
    }
}
