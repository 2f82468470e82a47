using System;
using Tami.Engine.Audio;

namespace Tami.Game.Board;

/// <summary>The three stage sounds of a totem with a given number of slices.</summary>
[Serializable]
public sealed class TotemSound
{
    public AudioClip?[] stages = new AudioClip?[3];

    public AudioClip? this[int i] => i >= 0 && i < stages.Length ? stages[i] : null;
}
