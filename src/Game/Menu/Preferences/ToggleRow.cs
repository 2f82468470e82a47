using Tami.Engine.Rendering;
using Tami.Game.Saves;

namespace Tami.Game.Menu.Preferences;

/// <summary>An on/off setting (fullscreen, vsync): its button flips it and shows which it is.</summary>
public sealed class ToggleRow : SettingsRow
{
    private TextLabel? _value;

    public bool Value
    {
        get => Record is Settings s && Get(s);
        set
        {
            if (Record is not Settings s)
            {
                return;
            }
            if (setting == SettingKind.VSync)
            {
                s.VSync = value;
            }
            else
            {
                s.Fullscreen = value;
            }
        }
    }

    public void Toggle() => Value = !Value;

    public override void Refresh(Settings settings)
    {
        if (_value is not null)
        {
            _value.text = Get(settings) ? "on" : "off";
        }
    }

    protected override void Awake()
    {
        _value = LabelAt("Button/Value");
        if (ButtonAt("Button") is AdvanvedButton button)
        {
            button.Clicked += _ => Toggle();
        }
    }

    private bool Get(Settings s) => setting == SettingKind.VSync ? s.VSync : s.Fullscreen;
}
