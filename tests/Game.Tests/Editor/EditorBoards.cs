using Tami.Game.Editor;

namespace Tami.Game.Tests.Editor;

/// <summary>Boards the editor tests build with the edits themselves.</summary>
internal static class EditorBoards
{
    /// <summary>The first level's idea, won by one tap: an emitter whose balls bounce off a block into the goal.</summary>
    public static LevelDraft OneTap()
    {
        LevelDraft d = new(8, 5) { OriginX = -4, OriginY = -2 };
        d = LevelEdits.Place(d, PieceKind.Emitter, 1, 0).Draft!;
        d = LevelEdits.Place(d, PieceKind.Block, 7, 5).Draft!;
        return LevelEdits.Place(d, PieceKind.Goal, 1, 10).Draft!;
    }
}
