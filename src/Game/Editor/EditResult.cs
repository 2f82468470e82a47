namespace Tami.Game.Editor;

/// <summary>An edit's outcome: the new draft, or the reason it was refused (shown to the player).</summary>
public readonly record struct EditResult(LevelDraft? Draft, string? Refusal)
{
    public bool Done => Draft is not null;

    public static EditResult Refused(string reason) => new(null, reason);

    public static implicit operator EditResult(LevelDraft draft) => new(draft, null);
}
