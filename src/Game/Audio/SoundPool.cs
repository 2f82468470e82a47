using System;
using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>
/// A sound that picks one of its clips at random on every read, optionally never the same twice in a
/// row, or only once. The memory of the last pick lives in the asset and is shared by all its players.
/// </summary>
public sealed class SoundPool : Sound
{
    public bool preventRepeat = true;
    public bool randomizeOnce;
    public AudioClip[] pool = Array.Empty<AudioClip>();
    public int lastIndex = int.MaxValue;

    /// <summary>The random source; tests replace it to make picks predictable.</summary>
    public static Random Random { get; set; } = new();

    public override AudioClip? Clip
    {
        get
        {
            int n = pool.Length;
            if (n == 0)
            {
                return null;
            }
            if (randomizeOnce && lastIndex != int.MaxValue && lastIndex < n)
            {
                return pool[lastIndex];
            }
            int r;
            if (preventRepeat && n > 1)
            {
                r = Random.Next(0, n - 1);
                if (r >= lastIndex)
                {
                    r++;
                }
            }
            else
            {
                r = Random.Next(0, n);
            }
            lastIndex = r;
            return pool[r];
        }
    }
}
