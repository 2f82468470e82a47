using System;

namespace Tami.Engine.Audio;

/// <summary>
/// The groups the audio thread mixes through, each after its parent; entry 0 is the output bus.
/// Built on the main thread and handed over whole, so the audio thread never sees it change.
/// </summary>
internal sealed class MixGraph
{
    public MixGraph(AudioMixerGroup[] groups, int[] parents, int blockSize)
    {
        Groups = groups;
        Parents = parents;
        Buses = new float[groups.Length][];
        for (int i = 0; i < groups.Length; i++)
        {
            Buses[i] = new float[blockSize * 2];
        }
        Touched = new bool[groups.Length];
    }

    public AudioMixerGroup[] Groups { get; }

    public int[] Parents { get; }

    public float[][] Buses { get; }

    /// <summary>Buses written in the current block; untouched ones are skipped, not cleared.</summary>
    public bool[] Touched { get; }

    public int Count => Groups.Length;

    public float[] Bus(int group)
    {
        if (!Touched[group])
        {
            Touched[group] = true;
            Array.Clear(Buses[group]);
        }
        return Buses[group];
    }
}
