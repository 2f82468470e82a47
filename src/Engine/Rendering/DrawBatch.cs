namespace Tami.Engine.Rendering;

/// <summary>
/// A run of sorted items that the host draws in one call: meshes sharing a texture and space, or a
/// single text item.
/// </summary>
public struct DrawBatch
{
    public DrawItemKind kind;
    public DrawSpace space;
    public Texture? texture;
    public int indexStart;
    public int indexCount;

    /// <summary>The first sorted item of the run (for text, the item itself).</summary>
    public int firstItem;
    public int itemCount;
}
