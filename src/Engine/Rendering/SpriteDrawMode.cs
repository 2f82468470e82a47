namespace Tami.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch to the drawn size.</summary>
    Sliced,

    /// <summary>The sprite repeats to fill the drawn size, starting at the lower left corner.</summary>
    Tiled,
}
