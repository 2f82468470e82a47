using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Draws text labels with fonts found on the system: the label's own family first, then DejaVu Sans
/// (Latin, Cyrillic, Greek) and Noto Sans CJK (Chinese, Japanese, Korean) for what it lacks. The game
/// brings its own copy of DejaVu Sans for systems without one; a missing CJK fallback is reported once,
/// and text in those scripts then shows without its glyphs.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const string LatinFamily = "DejaVu Sans";
    private const string CjkFamily = "Noto Sans CJK SC";

    private readonly SpriteBatch _batch;
    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<string, string[]> _lines = new();
    private byte[]? _latin;
    private byte[]? _cjk;
    private readonly string _bundledLatin;
    private bool _looked;

    /// <param name="bundledLatin">The font file that stands in when the system has no Latin fallback.</param>
    public TextRenderer(GraphicsDevice device, string bundledLatin)
    {
        _batch = new SpriteBatch(device);
        _bundledLatin = bundledLatin;
    }

    /// <summary>Size of a text at a line height of 1.</summary>
    public System.Numerics.Vector2 Measure(string font, string text)
    {
        FontSystem? system = SystemFor(font);
        if (system is null || text.Length == 0)
        {
            return System.Numerics.Vector2.Zero;
        }
        DynamicSpriteFont f = system.GetFont(64);
        Vector2 size = f.MeasureString(text);
        return new System.Numerics.Vector2(size.X / 64f, size.Y / 64f);
    }

    /// <summary>Draws one label; <paramref name="screen"/> is its anchor in pixels from the top left.</summary>
    public void Draw(TextLabel label, Vector2 screen, float rotation, float pixelHeight)
    {
        FontSystem? system = SystemFor(label.font);
        if (system is null || pixelHeight < 1f)
        {
            return;
        }
        int size = Math.Clamp((int)MathF.Round(pixelHeight), 4, 512);
        DynamicSpriteFont font = system.GetFont(size);
        Tami.Engine.Objects.Color c = label.color;
        var color = new XnaColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        System.Numerics.Vector2 anchor = TextLabel.AnchorFraction(label.alignment);
        string[] lines = LinesOf(label.text);
        float lineHeight = font.LineHeight;
        float total = lineHeight * lines.Length;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < lines.Length; i++)
        {
            float width = font.MeasureString(lines[i]).X;
            // Origin in unscaled text pixels, relative to this line's top left.
            var origin = new Vector2(anchor.X * width, ((1f - anchor.Y) * total) - (i * lineHeight));
            font.DrawText(_batch, lines[i], screen, color, rotation: rotation, origin: origin);
        }
        _batch.End();
    }

    private string[] LinesOf(string text)
    {
        if (text.IndexOf('\n', StringComparison.Ordinal) < 0)
        {
            return _lines.GetValue(text, static t => new[] { t });
        }
        return _lines.GetValue(text, static t => t.Split('\n'));
    }

    public void Dispose()
    {
        _batch.Dispose();
        foreach (FontSystem? system in _systems.Values)
        {
            system?.Dispose();
        }
        _systems.Clear();
    }

    private FontSystem? SystemFor(string family)
    {
        if (_systems.TryGetValue(family, out FontSystem? cached))
        {
            return cached;
        }
        LoadFallbacks();
        var system = new FontSystem();
        int faces = 0;
        if (family.Length > 0 && !string.Equals(family, LatinFamily, StringComparison.OrdinalIgnoreCase))
        {
            string? file = FontFinder.Find(family);
            if (file is null)
            {
                EngineLog.Warning($"Font '{family}' is not installed; using {LatinFamily}");
            }
            else
            {
                system.AddFont(FontCollection.FirstFace(File.ReadAllBytes(file)));
                faces++;
            }
        }
        foreach (byte[]? data in new[] { _latin, _cjk })
        {
            if (data is not null)
            {
                system.AddFont(data);
                faces++;
            }
        }
        FontSystem? result = faces > 0 ? system : null;
        _systems[family] = result;
        return result;
    }

    private void LoadFallbacks()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        _latin = Load(LatinFamily, "Latin, Cyrillic and Greek", "fonts-dejavu-core", _bundledLatin);
        _cjk = Load(CjkFamily, "Chinese, Japanese and Korean", "fonts-noto-cjk", null);
    }

    private static byte[]? Load(string family, string scripts, string package, string? bundled)
    {
        string? file = FontFinder.Find(family) ?? (bundled is not null && File.Exists(bundled) ? bundled : null);
        if (file is null)
        {
            EngineLog.Warning($"No font for {scripts} text: '{family}' was not found (Debian package {package}); such text is not drawn");
            return null;
        }
        return FontCollection.FirstFace(File.ReadAllBytes(file));
    }
}
