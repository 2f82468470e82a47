using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>Sorting-layer identifiers of the layers the game switches sprites between, looked up once.</summary>
public static class SortingLayers
{
    public static readonly int Character = Lookup("Character");
    public static readonly int Ball = Lookup("Ball");
    public static readonly int Separator = Lookup("Separator");
    public static readonly int Lifted = Lookup("Lifted");

    // An explicit static constructor pins the lookup to the first real use; without one the runtime
    // may fill the fields early, before the content's project settings are in place.
    static SortingLayers()
    {
    }

    internal static int Lookup(string name)
    {
        int id = SortingLayer.NameToId(name);
        if (id < 0)
        {
            EngineLog.ErrorFormat("The project settings define no sorting layer named \"{0}\"", name);
        }
        return id;
    }
}
