using Tami.Engine.Rendering;
using Tami.Game.Saves;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu.Preferences;

/// <summary>An on/off setting (fullscreen, vsync, the colour-blind palette, reduced motion): its button flips it and shows which it is.</summary>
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
            switch (setting)
            {
                case SettingKind.VSync:
                    s.VSync = value;
                    break;
                case SettingKind.Palette:
                    s.Palette = value ? Settings.COLOUR_BLIND : Settings.STANDARD;
                    break;
                case SettingKind.ReducedMotion:
                    s.ReducedMotion = value;
                    break;
                default:
                    SettingsApplier.SetFullscreen(s, value);
                    break;
            }
        }
    }

    public void Toggle() => Value = !Value;

    public override void Refresh(Settings settings)
    {
        if (_value is not null)
        {
            _value.text = Localization.Translate(Get(settings) ? "on" : "off");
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

    private bool Get(Settings s) => setting switch
    {
        SettingKind.VSync => s.VSync,
        SettingKind.Palette => s.Palette == Settings.COLOUR_BLIND,
        SettingKind.ReducedMotion => s.ReducedMotion,
        // The window's own mode: a mode given on the command line may differ from the saved one.
        _ => Screen.Display.FullScreen,
    };
}
