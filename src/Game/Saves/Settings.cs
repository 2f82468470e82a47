namespace Tami.Game.Saves;

/// <summary>
/// The player's settings: whether the sound is _muted, and the language chosen in the menu (the
/// name of one of the game's languages, or empty for the desktop's). Saves on every change.
/// </summary>
public sealed class Settings : SingletonFile<Settings>
{
    private bool _muted;
    private string _language = string.Empty;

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

    public string Language
    {
        get => _language;
        set
        {
            value ??= string.Empty;
            if (value != _language)
            {
                _language = value;
                Save();
            }
        }
    }

    protected override string? Invalid() => _language is null ? "language must be a text" : null;

    public override void Initialize()
    {
        _muted = false;
        _language = string.Empty;
    }
}
