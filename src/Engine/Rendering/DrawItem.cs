using System.Numerics;

namespace Tami.Engine.Rendering;

/// <summary>One thing to draw, with its sort keys and its share of the list's geometry.</summary>
public struct DrawItem
{
    public DrawItemKind kind;
    public DrawSpace space;
    public Renderer renderer;

    /// <summary>Null draws untextured (a white texel).</summary>
    public Texture? texture;

    public int layerRank;
    public int order;

    /// <summary>Distance along the camera's sort axis; larger is further away and drawn earlier.</summary>
    public float depth;

    /// <summary>Breaks ties so that the order is the same every frame.</summary>
    public int sequence;

    public int vertexStart;
    public int vertexCount;

    /// <summary>Where this item's indices start in the final, sorted index array.</summary>
    public int indexStart;
    public int indexCount;

    /// <summary>For text: the anchor point (world units or screen pixels), rotation in radians and scale.</summary>
    public Vector2 position;
    public float rotation;
    public float scale;

    internal int localIndexStart;
}
