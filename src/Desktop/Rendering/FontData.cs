namespace Tami.Desktop.Rendering;

/// <summary>One face ready for the text renderer, and which characters it has glyphs for.</summary>
internal sealed record FontData(byte[] Data, FontCoverage Coverage);
