namespace Tami.Game.Saves;

/// <summary>The player's settings: whether the sound is muted. Saves on every change.</summary>
public sealed class Settings : SingletonFile<Settings>
{
    private bool muted;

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
