using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Diagnostics;

namespace Tami.Desktop.Rendering;

/// <summary>
/// The faces that draw a font family, in the order they are asked for a glyph: the family's own
/// face (a language's, such as Noto Sans CJK JP), then DejaVu Sans for Latin, Cyrillic and Greek
/// and Noto Sans CJK SC for Chinese, Japanese and Korean. The game brings its own DejaVu Sans for
/// systems without one; a family or fallback that is not installed is reported once. The CJK
/// fallback, a collection of tens of megabytes, is read only once a text needs a character that the
/// faces before it lack.
/// </summary>
internal sealed class FontChains
{
    public const string LatinFamily = "DejaVu Sans";
    public const string CjkFamily = "Noto Sans CJK SC";

    private readonly string? _bundledLatin;
    private readonly Dictionary<string, List<FontData>> _chains = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontCoverage[]> _coverage = new(StringComparer.Ordinal);
    private FontData? _latin;
    private FontData? _cjk;
    private bool _looked;
    private bool _cjkLooked;

    /// <param name="bundledLatin">The font file that stands in when the system has no Latin fallback.</param>
    public FontChains(string? bundledLatin) => _bundledLatin = bundledLatin;

    /// <summary>The faces of <paramref name="family"/> (empty: the default sans face); none when no font at all is found.</summary>
    public IReadOnlyList<FontData> For(string family)
    {
        if (_chains.TryGetValue(family, out List<FontData>? cached))
        {
            return cached;
        }
        LoadLatin();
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
        _coverage.Remove(family);
        return chain;
    }

    /// <summary>The index of the first character of <paramref name="text"/> that no face of <paramref name="family"/> draws, or -1.</summary>
    public int FirstMissing(string family, string text)
    {
        Extend(family, text);
        return FontCoverage.FirstMissing(CoverageOf(family), text);
    }

    /// <summary>
    /// Adds the CJK fallback to every chain when <paramref name="text"/> has a character that the
    /// faces of <paramref name="family"/> lack; true when the chains changed (their drawers are stale).
    /// </summary>
    public bool Extend(string family, string text)
    {
        if (_cjkLooked || FontCoverage.FirstMissing(CoverageOf(family), text) < 0)
        {
            return false;
        }
        _cjkLooked = true;
        _cjk = Load(CjkFamily);
        Report(_cjk, CjkFamily, "Chinese, Japanese and Korean", "fonts-noto-cjk");
        if (_cjk is null)
        {
            return false;
        }
        foreach (List<FontData> chain in _chains.Values)
        {
            chain.Add(_cjk);
        }
        _coverage.Clear();
        return true;
    }

    private FontCoverage[] CoverageOf(string family)
    {
        if (_coverage.TryGetValue(family, out FontCoverage[]? known))
        {
            return known;
        }
        IReadOnlyList<FontData> chain = For(family);
        var coverage = new FontCoverage[chain.Count];
        for (int i = 0; i < chain.Count; i++)
        {
            coverage[i] = chain[i].Coverage;
        }
        _coverage[family] = coverage;
        return coverage;
    }

    private void LoadLatin()
    {
        if (_looked)
        {
            return;
        }
        _looked = true;
        _latin = Load(LatinFamily) ?? (_bundledLatin is not null && File.Exists(_bundledLatin) ? Read(new FontFace(_bundledLatin, 0)) : null);
        Report(_latin, LatinFamily, "Latin, Cyrillic and Greek", "fonts-dejavu-core");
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
