using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Bounds the memory that score sections read back from the disk cache hold: once their samples
/// pass <see cref="BudgetBytes"/>, the sections least recently played or made are let go (a voice
/// still playing one keeps its samples until it ends). So a long session holds the music of the
/// last few scenes, not of every scene it went through.
/// </summary>
public static class ScoreResidency
{
    private static readonly List<(AudioClip Clip, long Bytes)> Resident = new();
    private static long _total;

    /// <summary>Samples kept for sections read from the cache; the default holds a few scenes' music and ambience.</summary>
    public static long BudgetBytes { get; set; } = 160L * 1024 * 1024;

    /// <summary>What the sections kept now hold, in bytes.</summary>
    public static long ResidentBytes
    {
        get
        {
            lock (Resident)
            {
                return _total;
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
            while (_total > BudgetBytes && Resident.Count > 1)
            {
                int oldest = -1;
                for (int i = 0; i < Resident.Count; i++)
                {
                    if (Resident[i].Clip != clip && (oldest < 0 || Resident[i].Clip.LastUse < Resident[oldest].Clip.LastUse))
                    {
                        oldest = i;
                    }
                }
                Resident[oldest].Clip.Release();
                _total -= Resident[oldest].Bytes;
                Resident.RemoveAt(oldest);
            }
        }
    }
}
