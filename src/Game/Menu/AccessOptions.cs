using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Saves;

namespace Tami.Game.Menu;

/// <summary>
/// The menu's toggles for the colour-blind palette and reduced motion, with captions that say the
/// choice in force; both are saved in the settings at once.
/// </summary>
public sealed class AccessOptions : Behaviour
{
    public TextLabel? paletteLabel;
    public TextLabel? motionLabel;

    private static Settings Settings => Tami.Game.Menu.Menu.Instance?.Settings ?? Settings.Active ?? new Settings();

    public void TogglePalette()
    {
        Settings.Palette = Settings.Palette == Settings.COLOUR_BLIND ? Settings.STANDARD : Settings.COLOUR_BLIND;
        Refresh();
    }

    public void ToggleReducedMotion()
    {
        Settings.ReducedMotion = !Settings.ReducedMotion;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (paletteLabel is not null)
        {
            paletteLabel.text = Settings.Palette == Settings.COLOUR_BLIND ? "colours: colour-blind" : "colours: standard";
        }
        if (motionLabel is not null)
        {
            motionLabel.text = Settings.ReducedMotion ? "motion: reduced" : "motion: full";
        }
    }
}
