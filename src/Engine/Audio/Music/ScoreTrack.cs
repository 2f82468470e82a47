using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>The notes one instrument plays in a section, in order of their start.</summary>
public sealed record ScoreTrack(ScoreInstrument Instrument, IReadOnlyList<ScoreNote> Notes);
