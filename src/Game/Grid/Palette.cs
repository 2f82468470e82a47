using Tami.Game.Saves;

namespace Tami.Game.Grid;

/// <summary>
/// Which palette the pieces are drawn in: the player's saved choice, unless the host was told to
/// draw another (a screenshot of each palette).
/// </summary>
public static class Palette
{
    /// <summary>Set by the host's command line; null follows the saved settings.</summary>
    public static bool? Override { get; set; }

    public static bool ColourBlind => Override ?? Settings.ColourBlindActive;
}
