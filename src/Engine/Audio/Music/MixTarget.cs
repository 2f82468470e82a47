using System;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Where a rendering sums each section's sends: one section at a time, its sends one after another in
/// their order, so every target makes the same sums.
/// </summary>
internal abstract class MixTarget
{
    /// <summary>A section of <paramref name="frames"/> begins; its sums start from silence.</summary>
    public abstract void Begin(int section, int frames);

    /// <summary>One send's two channels, a section long, added to the section's sums.</summary>
    public abstract void Add(ReadOnlySpan<float> left, ReadOnlySpan<float> right, bool last);

    /// <summary>The section is complete; gives the largest magnitude of its sums.</summary>
    public abstract float End();
}
