using Tami.Game.Saves;

namespace Tami.Game.Menu.Preferences;

/// <summary>A row that is one button (calibrate, reset to defaults): it has no value to show; its button's event acts.</summary>
public sealed class ButtonRow : SettingsRow
{
    public override void Refresh(Settings settings)
    {
    }
}
