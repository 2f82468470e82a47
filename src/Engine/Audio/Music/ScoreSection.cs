using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// A passage of a score that becomes one clip of exactly <see cref="Bars"/> bars. A looping section
/// is rendered as if it had always been looping: tails of its last notes and its echoes sound again
/// at its start, so the clip joins itself without a seam.
/// </summary>
public sealed record ScoreSection
{
    public string Name { get; init; } = string.Empty;

    public int Bars { get; init; } = 1;

    public bool Loop { get; init; } = true;

    public IReadOnlyList<ScoreTrack> Tracks { get; init; } = System.Array.Empty<ScoreTrack>();
}
