/*
 * Checks the edit functions and the history around them without starting the game. An edit takes a
 * draft and returns a result holding either the changed draft or the reason for refusing;
 * EditHistory.Apply takes that result, answers null when it was accepted and the reason otherwise.
 * The two theories run tables of edits over the same small board, and the last test covers sharing
 * a cell and losing the redo states.
 */
using System;
using System.Linq;
using Tami.Game.Editor;
using Tami.Game.Grid;
using Xunit;

namespace Tami.Game.Tests.Editor;

/// <summary>Every edit, what it refuses, and that undo brings back exactly the board before it.</summary>
public sealed class LevelEditsTests
{
    /// <summary>
    /// Coordinates count half cells, so this 6 by 4 board spans 0 to 12 and 0 to 8. Odd pairs such
    /// as (3, 3) are cell centres, while the emitter at y 0 and the goal at y 8 sit on the bottom
    /// and top edges of the first column.
    /// </summary>
    private static LevelDraft Board()
    {
        LevelDraft d = new(6, 4);
        d = LevelEdits.Place(d, PieceKind.Emitter, 1, 0).Draft!;
        d = LevelEdits.Place(d, PieceKind.Block, 3, 3).Draft!;
        return LevelEdits.Place(d, PieceKind.Goal, 1, 8).Draft!;
    }

    /// <summary>
    /// Each row is a label for the failure message, the edit, and a check that it took effect. The
    /// slider placed at (5, 1) gets a rail from 1 to 5, running up its column.
    /// </summary>
    public static TheoryData<string, Func<LevelDraft, EditResult>, Func<LevelDraft, bool>> Edits => new()
    {
        { "place", d => LevelEdits.Place(d, PieceKind.HalfBlock, 5, 5, facing: 2), d => d.Find("Half Block 1") is { X2: 5, Y2: 5, Facing: 2, SortId: 1 } },
        { "move", d => LevelEdits.Move(d, "Block 1", 7, 1), d => d.Find("Block 1") is { X2: 7, Y2: 1 } },
        { "turn", d => LevelEdits.Turn(d, "Emitter 1"), d => d.Find("Emitter 1")!.Facing == 1 },
        { "recolour", d => LevelEdits.Recolor(d, "Goal 1"), d => d.Find("Goal 1")!.Color == ColorType.Orange },
        { "delete", d => LevelEdits.Remove(d, "Block 1"), d => d.Find("Block 1") is null && d.Pieces.Count == 2 },
        { "resize", d => LevelEdits.Resize(d, 7, 5), d => d.Width == 7 && d.Height == 5 },
        { "chord", d => LevelEdits.SetChord(d, "chords/Bells"), d => d.Chord == "chords/Bells" },
        { "music", d => LevelEdits.SetMusic(d, "Tide"), d => d.Music == "Tide" },
        { "slider", d => LevelEdits.Place(d, PieceKind.Slider, 5, 1), d => d.Find("Slider 1") is { RailFrom: 1, RailTo: 5, Facing: 0 } },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EveryEditChangesTheBoardAndUndoRestoresItAndRedoRepeatsIt(string edit, Func<LevelDraft, EditResult> apply, Func<LevelDraft, bool> done)
    {
        LevelDraft before = Board();
        var history = new EditHistory(before);

        // Null means the edit was accepted.
        Assert.Null(history.Apply(apply(before)));
        LevelDraft after = history.Current;
        Assert.True(done(after), edit);
        Assert.True(history.Unsaved);

        Assert.True(history.Undo());
        Assert.Equal(before, history.Current);
        // Back on the board the history began with, nothing is left to save, so the flag must
        // clear on undo and not just on saving.
        Assert.False(history.Unsaved);
        Assert.True(history.Redo());
        Assert.Equal(after, history.Current);
    }

    /// <summary>
    /// Each row breaks one rule: x 2 is no cell centre, (3, 3) is no edge, x 0 is the board's outer
    /// edge, and x 13 lies past the last edge at 12. A height of 3 ends at y 6, below the goal at
    /// 8. The block at (5, 3) falls on the slider's rail between y 1 and 5.
    /// </summary>
    public static TheoryData<Func<LevelDraft, EditResult>, string> Refusals => new()
    {
        { d => LevelEdits.Place(d, PieceKind.Block, 3, 3), "'Block 1' is already there" },
        { d => LevelEdits.Place(d, PieceKind.Block, 2, 3), "the block goes in a cell" },
        { d => LevelEdits.Place(d, PieceKind.Emitter, 3, 3), "the emitter goes on a cell's edge" },
        { d => LevelEdits.Place(d, PieceKind.Separator, 0, 3), "a separator goes on an edge between two cells of the board" },
        { d => LevelEdits.Place(d, PieceKind.Block, 13, 1), "that is off the board" },
        { d => LevelEdits.Turn(d, "Block 1"), "the block cannot turn" },
        { d => LevelEdits.Recolor(d, "Block 1"), "the block takes no colour" },
        { d => LevelEdits.Resize(d, 1, 4), "a board is 2 to 16 cells each way" },
        { d => LevelEdits.Resize(d, 6, 3), "'Goal 1' would be off the board" },
        { d => LevelEdits.Place(LevelEdits.Place(d, PieceKind.Slider, 5, 1).Draft!, PieceKind.Block, 5, 3), "that is on the rail of 'Slider 1'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedEditSaysWhyAndLeavesTheBoardAndItsHistoryAlone(Func<LevelDraft, EditResult> apply, string reason)
    {
        LevelDraft before = Board();
        var history = new EditHistory(before);

        Assert.Equal(reason, history.Apply(apply(before)));
        Assert.Equal(before, history.Current);
        // A refused edit must not leave an entry behind, or the next undo would appear to do
        // nothing.
        Assert.False(history.CanUndo);
    }

    [Fact]
    public void ACharacterMayStartOnASpotAndANewEditAfterUndoDropsTheUndoneStates()
    {
        var history = new EditHistory(Board());
        history.Apply(LevelEdits.Place(history.Current, PieceKind.Spot, 5, 5));
        // The spot already holds (5, 5), yet the character is accepted there, unlike a second
        // block on a block.
        Assert.Null(history.Apply(LevelEdits.Place(history.Current, PieceKind.Character, 5, 5)));
        Assert.Equal(ColorType.White, history.Current.Find("Character 1")!.Color);

        history.Undo();
        history.Apply(LevelEdits.Place(history.Current, PieceKind.Block, 9, 1));

        Assert.False(history.CanRedo);
        // The undone character is gone for good, and the new block is numbered 2 because "Block 1"
        // is still on the board. Pieces stay in the order they were placed.
        Assert.Equal(["Emitter 1", "Block 1", "Goal 1", "Spot 1", "Block 2"], history.Current.Pieces.Select(p => p.Name));
    }
}
