using System.Collections.Generic;

namespace Tami.Game.Editor;

/// <summary>
/// Every state a board went through, for undo and redo. Drafts are immutable, so a state is kept
/// by reference; a new edit after undoing drops the states that were undone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<LevelDraft> _states = new();
    private int _at;
    private LevelDraft _saved;

    public EditHistory(LevelDraft start)
    {
        _states.Add(start);
        _saved = start;
    }

    public LevelDraft Current => _states[_at];

    public bool CanUndo => _at > 0;

    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>Whether the board differs from what was last saved (or loaded).</summary>
    public bool Unsaved => !Current.Equals(_saved);

    /// <summary>Takes the edit's draft as the new state; a refused edit changes nothing and returns its reason.</summary>
    public string? Apply(EditResult edit)
    {
        if (edit.Draft is not LevelDraft next)
        {
            return edit.Refusal;
        }
        if (next.Equals(Current))
        {
            return null;
        }
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add(next);
        _at++;
        return null;
    }

    public bool Undo()
    {
        if (!CanUndo)
        {
            return false;
        }
        _at--;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo)
        {
            return false;
        }
        _at++;
        return true;
    }

    public void MarkSaved() => _saved = Current;
}
