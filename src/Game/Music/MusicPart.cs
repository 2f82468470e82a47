using Tami.Engine.Audio;
using Tami.Engine.Objects;

namespace Tami.Game.Music;

/// <summary>A clip of music and the volume it plays at.</summary>
public class MusicPart : DataAsset
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public AudioClip? audioClip;
    public float volume = 1f;
#pragma warning restore IDE1006, CA1051
}
