namespace Tami.Game.Saves;

/// <summary>The player's settings: whether the sound is muted. Saves on every change.</summary>
public sealed class Settings : SingletonFile<Settings>
{
#pragma warning disable IDE1006 // the field names are the member names in players' save files
    private bool muted;
#pragma warning restore IDE1006

    public bool Muted
    {
        get => muted;
        set
        {
            if (value != muted)
            {
                muted = value;
                Save();
            }
        }
    }

    public override void Initialize() => muted = false;
}
