using System;
using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>A sound that plays whichever of its member sounds is current.</summary>
public sealed class SoundSet : Sound
{
    public Sound[] sounds = Array.Empty<Sound>();
    public int currentIndex;

    public Sound? Current => currentIndex >= 0 && currentIndex < sounds.Length ? sounds[currentIndex] : null;

    public override AudioClip? Clip => Current?.Clip;

    public override AudioMixerGroup? MixerGroup => mixerGroup ?? Current?.MixerGroup;

    public override float Volume => volume;

    public void SetIndex(int i) => currentIndex = Math.Clamp(i, 0, Math.Max(0, sounds.Length - 1));

    public void Randomize() => currentIndex = SoundPool.Random.Next(0, sounds.Length);
}
