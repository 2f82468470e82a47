using System;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>
/// Physics layer indices of the layers the game names, looked up once so that the rest of the code
/// compares plain integers.
/// </summary>
public static class Layers
{
    public static readonly int None = Lookup("None");
    public static readonly int Ball = Lookup("Ball");
    public static readonly int Block = Lookup("Block");
    public static readonly int Dragged = Lookup("Dragged");
    public static readonly int Spot = Lookup("Spot");
    public static readonly int BlockedSpot = Lookup("BlockedSpot");
    public static readonly int Slider = Lookup("Slider");
    public static readonly int MovingBlock = Lookup("MovingBlock");
    public static readonly int TurningBlock = Lookup("TurningBlock");

    // An explicit static constructor pins the lookup to the first real use; without one the runtime
    // may fill the fields early, before the content's project settings are in place.
    static Layers()
    {
    }

    /// <summary>A layer mask with the bit of every given layer set; 0 for none.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        for (int i = 0; i < layers.Length; i++)
        {
            mask |= 1 << (layers[i] & 31);
        }
        return mask;
    }

    internal static int Lookup(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer < 0)
        {
            EngineLog.ErrorFormat("The project settings define no physics layer named \"{0}\"", name);
        }
        return layer;
    }
}
