using Tami.Engine.Objects;

namespace Tami.Game.Music;

/// <summary>
/// Plays a named music part in a level that is not numbered in the build (a player's own): the
/// music manager picks music by level number, and such a level has none.
/// </summary>
public sealed class LevelMusic : Behaviour
{
    public string part = string.Empty;

    // In the first frame rather than at start: the scene change, which sets the music by number, comes first.
    protected override void Update()
    {
        if (MusicManager.Instance is MusicManager music && music.musicStateMachine is not null && part.Length > 0)
        {
            music.musicStateMachine.SetTrigger(MusicManager.MUSIC_PREFIX + part);
        }
        Enabled = false;
    }
}
