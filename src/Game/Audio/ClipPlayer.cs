namespace Tami.Game.Audio;

/// <summary>Plays one sound asset.</summary>
public sealed class ClipPlayer : SoundPlayer
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public Sound? sound;
#pragma warning restore IDE1006, CA1051

    public override Sound? Sound => sound;
}
