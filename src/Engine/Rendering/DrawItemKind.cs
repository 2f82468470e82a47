namespace Tami.Engine.Rendering;

public enum DrawItemKind
{
    /// <summary>Triangles in the list's vertex and index arrays.</summary>
    Mesh,

    /// <summary>A text label, laid out and drawn by the host's font renderer.</summary>
    Text,
}
