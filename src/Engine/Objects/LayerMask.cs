using Tami.Engine.Frame;

namespace Tami.Engine.Objects;

/// <summary>Physics layer names and masks, read from the project settings.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => Runtime.Settings.LayerIndex(name);

    public static string LayerToName(int layer) => Runtime.Settings.LayerName(layer);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }
}
