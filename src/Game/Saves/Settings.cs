namespace Tami.Game.Saves;

/// <summary>The player's settings: whether the sound is _muted. Saves on every change.</summary>
public sealed class Settings : SingletonFile<Settings>
{
    private bool _muted;

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value != _muted)
            {
                _muted = value;
                Save();
            }
        }
    }

    public override void Initialize() => _muted = false;
}
