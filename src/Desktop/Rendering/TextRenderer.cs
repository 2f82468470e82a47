using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tami.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tami.Desktop.Rendering;

/// <summary>
/// Draws text labels with the faces of their family (<see cref="FontChains"/>). Each family answers
/// which characters its faces cover (<see cref="FirstMissing"/>), so the game can keep texts it
/// cannot draw off the screen.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly SpriteBatch _batch;
    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<string, string[]> _lines = new();
    private readonly FontChains _chains;

    /// <param name="bundledLatin">The font file that stands in when the system has no Latin fallback.</param>
    public TextRenderer(GraphicsDevice device, string bundledLatin)
    {
        _batch = new SpriteBatch(device);
        _chains = new FontChains(bundledLatin);
    }

    /// <summary>Size of a text at a line height of 1.</summary>
    public System.Numerics.Vector2 Measure(string font, string text)
    {
        FontSystem? system = SystemFor(font, text);
        if (system is null || text.Length == 0)
        {
            return System.Numerics.Vector2.Zero;
        }
        DynamicSpriteFont f = system.GetFont(64);
        Vector2 size = f.MeasureString(text);
        return new System.Numerics.Vector2(size.X / 64f, size.Y / 64f);
    }

    /// <summary>The index of the first character of <paramref name="text"/> that <paramref name="family"/> and the fallbacks cannot draw, or -1.</summary>
    public int FirstMissing(string family, string text) => _chains.FirstMissing(family, text);

    /// <summary>Draws one label; <paramref name="screen"/> is its anchor in pixels from the top left.</summary>
    public void Draw(TextLabel label, Vector2 screen, float rotation, float pixelHeight)
    {
        FontSystem? system = SystemFor(label.font, label.text);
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
        DropSystems();
    }

    private void DropSystems()
    {
        foreach (FontSystem? system in _systems.Values)
        {
            system?.Dispose();
        }
        _systems.Clear();
    }

    private FontSystem? SystemFor(string family, string text)
    {
        if (_chains.Extend(family, text))
        {
            // A face joined the chains: each family's drawer is made again with it.
            DropSystems();
        }
        if (_systems.TryGetValue(family, out FontSystem? cached))
        {
            return cached;
        }
        IReadOnlyList<FontData> chain = _chains.For(family);
        FontSystem? system = null;
        if (chain.Count > 0)
        {
            system = new FontSystem();
            foreach (FontData face in chain)
            {
                system.AddFont(face.Data);
            }
        }
        _systems[family] = system;
        return system;
    }
}
