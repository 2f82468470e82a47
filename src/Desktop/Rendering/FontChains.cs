using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Diagnostics;

namespace Tami.Desktop.Rendering;

/// <summary>
/// The faces that draw a font family, in the order they are asked for a glyph: the family's own
/// face (a language's, such as Noto Sans CJK JP), then DejaVu Sans for Latin, Cyrillic and Greek
/// and Noto Sans CJK SC for Chinese, Japanese and Korean. The game brings its own DejaVu Sans for
/// systems without one; a family or fallback that is not installed is reported once.
/// </summary>
internal sealed class FontChains
{
    public const string LatinFamily = "DejaVu Sans";
    public const string CjkFamily = "Noto Sans CJK SC";

    private readonly string? _bundledLatin;
    private readonly Dictionary<string, IReadOnlyList<FontData>> _chains = new(StringComparer.Ordinal);
    private FontData? _latin;
    private FontData? _cjk;
    private bool _looked;

    /// <param name="bundledLatin">The font file that stands in when the system has no Latin fallback.</param>
    public FontChains(string? bundledLatin) => _bundledLatin = bundledLatin;

    /// <summary>The faces of <paramref name="family"/> (empty: the default sans face); none when no font at all is found.</summary>
    public IReadOnlyList<FontData> For(string family)
    {
        if (_chains.TryGetValue(family, out IReadOnlyList<FontData>? cached))
        {
            return cached;
        }
        LoadFallbacks();
        var chain = new List<FontData>();
        if (family.Length > 0 && !string.Equals(family, LatinFamily, StringComparison.OrdinalIgnoreCase))
        {
            if (Load(family) is FontData own)
            {
                chain.Add(own);
            }
            else
            {
                EngineLog.Warning($"Font '{family}' is not installed; using {LatinFamily}");
            }
        }
        foreach (FontData? fallback in new[] { _latin, _cjk })
        {
            if (fallback is not null)
            {
                chain.Add(fallback);
            }
        }
        _chains[family] = chain;
        return chain;
    }

    /// <summary>The index of the first character of <paramref name="text"/> that no face of <paramref name="family"/> draws, or -1.</summary>
    public int FirstMissing(string family, string text)
    {
        IReadOnlyList<FontData> chain = For(family);
        var coverage = new FontCoverage[chain.Count];
        for (int i = 0; i < chain.Count; i++)
        {
            coverage[i] = chain[i].Coverage;
        }
        return FontCoverage.FirstMissing(coverage, text);
    }

    private void LoadFallbacks()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        _latin = Load(LatinFamily) ?? (_bundledLatin is not null && File.Exists(_bundledLatin) ? Read(new FontFace(_bundledLatin, 0)) : null);
        _cjk = Load(CjkFamily);
        Report(_latin, LatinFamily, "Latin, Cyrillic and Greek", "fonts-dejavu-core");
        Report(_cjk, CjkFamily, "Chinese, Japanese and Korean", "fonts-noto-cjk");
    }

    private static void Report(FontData? found, string family, string scripts, string package)
    {
        if (found is null)
        {
            EngineLog.Warning($"No font for {scripts} text: '{family}' was not found (Debian package {package}); such text is not drawn");
        }
    }

    private static FontData? Load(string family) => FontFinder.Find(family) is FontFace face ? Read(face) : null;

    private static FontData Read(FontFace face)
    {
        byte[] data = FontCollection.Face(File.ReadAllBytes(face.Path), face.Index);
        return new FontData(data, FontCoverage.Read(data));
    }
}
