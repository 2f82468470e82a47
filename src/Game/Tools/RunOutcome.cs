namespace Tami.Game.Tools;

/// <summary>
/// What one headless play of a candidate showed: the position its moves left the board in, and,
/// when the position was new and the run went on, whether the totem reached its top stage.
/// </summary>
/// <param name="Solved">Null when the run stopped early because the position was already known.</param>
/// <param name="Beat">The beat the totem topped out, when solved.</param>
internal sealed record RunOutcome(string State, bool? Solved, double Beat);
