using Tami.Engine.Audio;

namespace Tami.Game.Audio;

/// <summary>A sound of one clip.</summary>
public sealed class SoundClip : Sound
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public AudioClip? clip;
#pragma warning restore IDE1006, CA1051

    public override AudioClip? Clip => clip;
}
