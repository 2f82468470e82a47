namespace Tami.Game.Audio;

/// <summary>Plays one sound asset.</summary>
public sealed class ClipPlayer : SoundPlayer
{
    public Sound? sound;

    public override Sound? Sound => sound;
}
