namespace Tami.Engine.Rendering;

/// <summary>
/// A texture owned by the host (an atlas page, a video frame). The engine only carries it through the
/// draw list; <see cref="Native"/> is the host's own object.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The host's texture object; null while headless.</summary>
    public object? Native { get; set; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
