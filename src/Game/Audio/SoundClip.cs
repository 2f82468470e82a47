using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>A sound of one clip.</summary>
public sealed class SoundClip : Sound
{
    public AudioClip? clip;

    public override AudioClip? Clip => clip;
}
