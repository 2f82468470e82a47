using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Content;
using Tami.Game.Grid;
using Tami.Game.Presentation.Swaps;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Redraws the art of a colour in another palette as it is rasterised: every coloured pixel of a
/// sprite whose file is named with that colour turns by the hue, saturation and lightness that
/// take the colour's standard tint to its palette tint (content/colors). Near-grey pixels (rims of
/// ivory, eyes, shadows' centres) keep theirs, so only the colour itself changes.
/// </summary>
internal sealed class PaletteRecolour
{
    // Below this chroma (0 to 1) a pixel is grey enough to be no part of the colour.
    private const float MIN_CHROMA = 0.1f;

    private static readonly string[] Colours = ["white", "red", "orange", "black"];

    private readonly Dictionary<string, (float Hue, float Saturation, float Lightness)> _shifts = new(StringComparer.Ordinal);

    /// <summary>The recolouring of the palette in use, or null for the standard one (the art as drawn).</summary>
    public static PaletteRecolour? ForPalette(string contentRoot)
    {
        if (!Palette.ColourBlind)
        {
            return null;
        }
        var loader = new ContentLoader(contentRoot, TypeDirectory.For([typeof(ColorContainer).Assembly]));
        var recolour = new PaletteRecolour();
        foreach (string colour in Colours)
        {
            string path = "colors/" + char.ToUpperInvariant(colour[0]) + colour[1..];
            if (!File.Exists(Path.Combine(loader.Root, path + ".yaml")))
            {
                continue;
            }
            ColorContainer tint = loader.LoadAsset<ColorContainer>(path);
            (float h0, float s0, float l0) = Hsl(tint.color.R, tint.color.G, tint.color.B);
            (float h1, float s1, float l1) = Hsl(tint.colourBlind.R, tint.colourBlind.G, tint.colourBlind.B);
            if (tint.colourBlind.A > 0f && (h0, s0, l0) != (h1, s1, l1))
            {
                recolour._shifts[colour] = (h1 - h0, s0 > 0f ? s1 / s0 : 1f, l0 > 0f ? l1 / l0 : 1f);
            }
        }
        return recolour;
    }

    /// <summary>The shift for a sprite's file ("ball/ball_red.svg" is red's), or null when its colour keeps its look.</summary>
    public (float Hue, float Saturation, float Lightness)? ShiftFor(string sourceFile)
    {
        foreach (string token in Path.GetFileNameWithoutExtension(sourceFile).Split('_'))
        {
            if (_shifts.TryGetValue(token, out var shift))
            {
                return shift;
            }
        }
        return null;
    }

    /// <summary>Recolours premultiplied RGBA pixels in place.</summary>
    public static void Apply(RasterImage image, (float Hue, float Saturation, float Lightness) shift)
    {
        byte[] px = image.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            if (a <= 0f)
            {
                continue;
            }
            float r = px[i] / 255f / a, g = px[i + 1] / 255f / a, b = px[i + 2] / 255f / a;
            if (MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b)) < MIN_CHROMA)
            {
                continue;
            }
            (float h, float s, float l) = Hsl(r, g, b);
            (r, g, b) = Rgb((h + shift.Hue + 360f) % 360f, Math.Clamp(s * shift.Saturation, 0f, 1f), Math.Clamp(l * shift.Lightness, 0f, 1f));
            px[i] = (byte)MathF.Round(Math.Clamp(r, 0f, 1f) * a * 255f);
            px[i + 1] = (byte)MathF.Round(Math.Clamp(g, 0f, 1f) * a * 255f);
            px[i + 2] = (byte)MathF.Round(Math.Clamp(b, 0f, 1f) * a * 255f);
        }
    }

    private static (float H, float S, float L) Hsl(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float l = (max + min) / 2f, d = max - min;
        if (d <= 0f)
        {
            return (0f, 0f, l);
        }
        float s = d / (1f - MathF.Abs((2f * l) - 1f));
        float h = max == r ? ((g - b) / d % 6f) : max == g ? ((b - r) / d) + 2f : ((r - g) / d) + 4f;
        return (((h * 60f) + 360f) % 360f, s, l);
    }

    private static (float R, float G, float B) Rgb(float h, float s, float l)
    {
        float c = (1f - MathF.Abs((2f * l) - 1f)) * s;
        float x = c * (1f - MathF.Abs((h / 60f % 2f) - 1f));
        float m = l - (c / 2f);
        (float r, float g, float b) = h switch
        {
            < 60f => (c, x, 0f),
            < 120f => (x, c, 0f),
            < 180f => (0f, c, x),
            < 240f => (0f, x, c),
            < 300f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return (r + m, g + m, b + m);
    }
}
