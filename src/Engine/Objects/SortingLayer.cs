using Tami.Engine.Frame;

namespace Tami.Engine.Objects;

/// <summary>Sorting layer identifiers and drawing ranks, read from the project settings.</summary>
public static class SortingLayer
{
    public static int NameToId(string name) => Runtime.Settings.SortingLayerId(name);

    public static int GetLayerValueFromId(int id) => Runtime.Settings.SortingLayerRank(id);
}
