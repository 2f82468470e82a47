namespace Tami.Engine.Rendering;

/// <summary>
/// A run of sorted items that the host draws in one call: meshes sharing a texture and space, or a
/// single text item.
/// </summary>
public struct DrawBatch
{
    public DrawItemKind Kind;
    public DrawSpace Space;
    public Texture? Texture;
    public int IndexStart;
    public int IndexCount;

    /// <summary>The first sorted item of the run (for text, the item itself).</summary>
    public int FirstItem;
    public int ItemCount;
}
