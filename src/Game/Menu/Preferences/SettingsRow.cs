using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Saves;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// One line of a settings screen: a caption on the left and a control on the right, made from a
/// template whose parts it finds by name. While shown it follows the settings, so a change made
/// anywhere (another row, reset, the calibration) shows at once.
/// </summary>
public abstract class SettingsRow : Behaviour
{
    public SettingKind setting;

    private Action<Settings>? _refresh;
    private Settings? _followed;

    /// <summary>The saved settings the row edits; none outside a game with its menu.</summary>
    protected static Settings? Record => Menu.Instance?.Settings;

    /// <summary>Shows the current value.</summary>
    public abstract void Refresh(Settings settings);

    protected AdvanvedButton? ButtonAt(string path) => Transform.Find(path)?.GameObject.GetComponent<AdvanvedButton>();

    protected TextLabel? LabelAt(string path) => Transform.Find(path)?.GameObject.GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        _followed = Record;
        if (_followed is not null)
        {
            _refresh ??= Refresh;
            _followed.Changed += _refresh;
            Refresh(_followed);
        }
    }

    protected override void OnDisable()
    {
        if (_followed is not null)
        {
            _followed.Changed -= _refresh;
            _followed = null;
        }
    }
}
