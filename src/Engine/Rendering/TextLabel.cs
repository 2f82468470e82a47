using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// A line (or lines, split at '\n') of text. In the world <see cref="fontSize"/> is the line height in
/// world units; on an object with a layout rectangle the text is placed in that rectangle and the size
/// is in layout units. <see cref="font"/> names a font family; empty means the default sans face, and
/// scripts that face lacks fall back to the fonts the host found for them.
/// </summary>
public sealed class TextLabel : Renderer
{
    public string text = string.Empty;
    public string font = string.Empty;
    public float fontSize = 0.5f;
    public Color color = Color.Black;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    private IScreenPlacement? _placement;
    private bool _placementLooked;

    // The last fit to a rectangle, measured again only when the text, font or width changes.
    private string? _fitText;
    private string? _fitFont;
    private float _fitWidth = -1f;
    private float _fitUnitWidth;

    /// <summary>Set by the host: the size of a text at a line height of 1 (width, height) for a font.</summary>
    public static Func<string, string, Vector2>? Measurer { get; set; }

    /// <summary>
    /// Set by the host: the index of the first character of a text that a font family (and the
    /// fallbacks behind it) cannot draw, or -1. Without it (headless) every text counts as drawable.
    /// </summary>
    public static Func<string, string, int>? MissingGlyph { get; set; }

    /// <summary>Size of the text in the label's units.</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            Vector2 unit = Measurer?.Invoke(font, text) ?? Estimate(text);
            return unit * fontSize;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Vector2 size = MeasuredSize;
            Vector2 anchor = AnchorFraction(alignment);
            Vector3 p = Transform.Position;
            Vector2 min = new Vector2(p.X, p.Y) - (anchor * size);
            return Bounds.FromMinMax(new Vector3(min, p.Z), new Vector3(min + size, p.Z));
        }
    }

    /// <summary>Where in the text (0..1 from the left and bottom) the anchor point lies.</summary>
    public static Vector2 AnchorFraction(TextAnchor anchor)
    {
        int a = (int)anchor;
        return new Vector2((a % 3) * 0.5f, 1f - ((a / 3) * 0.5f));
    }

    internal override void Build(DrawList list)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
        {
            return;
        }
        if (!_placementLooked)
        {
            _placement = GetComponent<IScreenPlacement>();
            _placementLooked = true;
        }
        if (_placement is IScreenPlacement placed && placed is Behaviour { IsActiveAndEnabled: true })
        {
            Rect r = placed.ScreenRect;
            Vector2 f = AnchorFraction(alignment);
            list.AddText(this, r.Min + (f * r.Size), 0f, FittedSize(fontSize * placed.Scale, r.Size.X), DrawSpace.Screen);
            return;
        }
        Vector3 p = Transform.Position;
        Vector3 s = Transform.LossyScale;
        list.AddText(this, new Vector2(p.X, p.Y), Transform.EulerZ * MathF.PI / 180f, fontSize * MathF.Abs(s.Y), DrawSpace.World);
    }

    /// <summary>
    /// The size at which the text fits the width of its rectangle: the authored size, or smaller for
    /// a text (a longer translation) that would run over its button's edges.
    /// </summary>
    private float FittedSize(float size, float width)
    {
        if (Measurer is null || width <= 0f)
        {
            return size;
        }
        if (!ReferenceEquals(_fitText, text) || !ReferenceEquals(_fitFont, font) || _fitWidth != width)
        {
            _fitText = text;
            _fitFont = font;
            _fitWidth = width;
            _fitUnitWidth = Measurer(font, text).X;
        }
        float needed = _fitUnitWidth * size;
        return needed > width ? size * (width / needed) : size;
    }

    private static Vector2 Estimate(string text)
    {
        int lines = 1;
        int longest = 0;
        int current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * 0.55f, lines);
    }
}
