namespace Tami.Desktop.Rendering;

/// <summary>A font file and the face in it (a collection holds several: each CJK language has its own).</summary>
internal readonly record struct FontFace(string Path, int Index);
