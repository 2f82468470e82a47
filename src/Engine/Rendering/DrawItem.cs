using System.Numerics;

namespace Tami.Engine.Rendering;

/// <summary>One thing to draw, with its sort keys and its share of the list's geometry.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public DrawSpace Space;
    public Renderer Renderer;

    /// <summary>Null draws untextured (a white texel).</summary>
    public Texture? Texture;

    public int LayerRank;
    public int Order;

    /// <summary>Distance along the camera's sort axis; larger is further away and drawn earlier.</summary>
    public float Depth;

    /// <summary>Breaks ties so that the order is the same every frame.</summary>
    public int Sequence;

    public int VertexStart;
    public int VertexCount;

    /// <summary>Where this item's indices start in the final, sorted index array.</summary>
    public int IndexStart;
    public int IndexCount;

    /// <summary>For text: the anchor point (world units or screen pixels), rotation in radians and scale.</summary>
    public Vector2 Position;
    public float Rotation;
    public float Scale;

    internal int LocalIndexStart;
}
