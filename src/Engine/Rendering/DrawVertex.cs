using System.Numerics;
using System.Runtime.InteropServices;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// One vertex of the draw list: position, premultiplied RGBA8 colour (red in the lowest byte) and
/// texture coordinate. 24 bytes, laid out as the common position-colour-texture vertex of GPU APIs so
/// the host can hand the array over without conversion.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DrawVertex
{
    public Vector3 position;
    public uint color;
    public Vector2 uV;

    public DrawVertex(Vector2 position, uint color, Vector2 uv)
    {
        this.position = new Vector3(position, 0f);
        this.color = color;
        uV = uv;
    }

    /// <summary>Packs a colour, premultiplying it by its alpha.</summary>
    public static uint Pack(Color c)
    {
        float a = c.A < 0f ? 0f : c.A > 1f ? 1f : c.A;
        return Byte(c.R * a) | (Byte(c.G * a) << 8) | (Byte(c.B * a) << 16) | (Byte(a) << 24);
    }

    private static uint Byte(float v) => v <= 0f ? 0u : v >= 1f ? 255u : (uint)((v * 255f) + 0.5f);
}
