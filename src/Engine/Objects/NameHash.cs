namespace Tami.Engine.Objects;

/// <summary>
/// Stable 32-bit hashes of names, used to address animator parameters and states without strings
/// at run time. FNV-1a over the UTF-16 code units: the same name always gives the same number.
/// </summary>
public static class NameHash
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }
}
