using System;
using Tami.Engine.Audio;

namespace Tami.Game.Board;

/// <summary>The three stage sounds of a totem with a given number of slices.</summary>
[Serializable]
public sealed class TotemSound
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public AudioClip?[] stages = new AudioClip?[3];
#pragma warning restore IDE1006, CA1051

    public AudioClip? this[int i] => i >= 0 && i < stages.Length ? stages[i] : null;
}
