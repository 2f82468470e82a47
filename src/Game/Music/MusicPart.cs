using Tami.Engine.Audio;
using Tami.Engine.Objects;

namespace Tami.Game.Music;

/// <summary>A clip of music and the volume it plays at.</summary>
public class MusicPart : DataAsset
{
    public AudioClip? audioClip;
    public float volume = 1f;
}
