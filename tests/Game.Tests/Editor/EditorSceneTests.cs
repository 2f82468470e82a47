/*
 * Runs the game without a window and drives the editor as a player would, with scripted pointer
 * moves and key presses. Open points the save folder at a temporary one, starts the game and waits
 * for the editor scene; the tests then act and read the result from EditorSession's static state
 * or from the objects in the scene. F5 and F6 leave for the play scene, so what must be compared
 * across the change is captured beforehand. RecordedChecker takes the place of the solver and
 * answers with a known solution. As the session, locale and start scene are static, Dispose puts
 * them back for the next test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Editor;
using Tami.Game.Flow;
using Tami.Game.Services;
using Tami.Game.Services.Locales;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Editor;

/// <summary>
/// The editor scene in the real game, headless: pieces placed and dragged with the pointer, placed with the keyboard,
/// undone and redone with the keys, and the board played with F5 and brought back as it was.
/// </summary>
public sealed class EditorSceneTests : RuntimeTest
{
    /// <summary>
    /// A fresh name per test instance keeps the saved files of one test out of another's way.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-editor-scene-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Read anew from the history at each use, so it follows edits, undo and redo; a draft kept in
    /// a local variable stays at the state it had.
    /// </summary>
    private static LevelDraft Board => EditorSession.History!.Current;

    private static string ActiveScene => SceneManager.GetActiveScene().Name;

    [Fact]
    public void PiecesArePlacedByPointerAndKeysUndoneRedoneAndTheBoardIsPlayedAndBroughtBack()
    {
        Open(null, null);

        var pointer = new ScriptedInput().Install();
        double now = Time.FrameTimeAsDouble;
        Vector3 palette = EditorView.PaletteCentre(PieceKind.Emitter);
        // The first tap picks the emitter from the palette as the brush, and the second places it,
        // so their times must keep this order.
        pointer.Tap(now + 0.1, new Vector2(palette.X, palette.Y));
        // Just above the bottom edge of the first column: the emitter snaps onto that edge.
        pointer.Tap(now + 0.3, new Vector2(0.5f, 0.1f));
        Loop.RunUntil(() => pointer.Finished, 120);
        Loop.Run(3);
        // Coordinates count half cells: x 0.5 becomes 1, the middle of the first column, and y 0.1
        // snaps to 0, the bottom edge.
        Assert.Equal((PieceKind.Emitter, 1, 0), (Board.Pieces[^1].Kind, Board.Pieces[^1].X2, Board.Pieces[^1].Y2));

        // Dragged along the edge to the next column's.
        now = Time.FrameTimeAsDouble;
        pointer.Drag(now + 0.1, new Vector2(0.5f, 0.05f), new Vector2(1.6f, 0.1f), 0.2);
        Loop.RunUntil(() => pointer.Finished, 120);
        Loop.Run(3);
        // A release at x 1.6 is 3.2 half cells, and the nearest column middle is 3. The count of 1
        // shows that the drag moved the emitter and did not place a second one.
        Assert.Equal((1, 3, 0), (Board.Pieces.Count, Board.Pieces[0].X2, Board.Pieces[0].Y2));

        // Tab takes the next kind as the brush; the cursor starts in the first cell and steps half a cell.
        Press(KeyCode.Tab);
        Press(KeyCode.RightArrow);
        Press(KeyCode.RightArrow);
        Press(KeyCode.Return);
        // From the first cell's centre at (1, 1), two half-cell steps to the right give (3, 1),
        // the centre of the second cell.
        Assert.Equal((PieceKind.Block, 3, 1), (Board.Pieces[^1].Kind, Board.Pieces[^1].X2, Board.Pieces[^1].Y2));
        LevelDraft built = Board;

        // Three edits were made: place, drag, place. Three undos emptying the board show that a
        // whole drag is one step in the history, however many frames it took.
        for (int i = 0; i < 3; i++)
        {
            Press(KeyCode.Z, KeyCode.LeftControl);
        }
        Assert.Empty(Board.Pieces);
        Press(KeyCode.Y, KeyCode.LeftControl);
        // One redo brings back the placed emitter at x 1, where it stood before the drag.
        Assert.Equal((1, 0), (Board.Pieces[0].X2, Board.Pieces[0].Y2));
        // Control with Shift and Z redoes the drag and Control with Y redoes the block, here with
        // the right Control key, so both shortcuts and both Control keys are covered.
        Press(KeyCode.Z, KeyCode.RightControl, KeyCode.LeftShift);
        Press(KeyCode.Y, KeyCode.RightControl);
        Assert.Equal(built, Board);

        Press(KeyCode.F5);
        Loop.RunUntil(() => ActiveScene == EditorSession.PlayScene, 600);
        Loop.Run(5);
        Assert.Single(Runtime.FindObjectsOfType<Block>());
        Assert.Single(Runtime.FindObjectsOfType<Emitter>());

        Press(KeyCode.F5);
        Loop.RunUntil(() => ActiveScene == EditorSession.EditorScene, 600);
        Loop.Run(2);
        Assert.Equal(built, Board);
        // The history itself has to survive the trip to the play scene, not just the board it ends
        // on.
        Assert.True(EditorSession.History!.CanUndo);
    }

    [Fact]
    public void TheCheckersSolutionPlaysOnTheBoardAndIsSavedBesideTheLevel()
    {
        LevelDraft d = EditorBoards.OneTap();
        var checker = new RecordedChecker();
        string file = Path.Combine(_data, "levels", "Mine.yaml");
        Open(d, file, checker);

        // The board rests, the check starts on its snapshot, and its verdict shows.
        Loop.Run(60);
        // The checker reads the scene file it is handed, so equality here also shows that the
        // board was written out whole.
        Assert.Equal(d, checker.Snapshot);
        Assert.True(EditorSession.Verdict?.Solvable);
        // The verdict is tied to the very draft it was reached for, so that one given for an
        // earlier board can be told from a current one.
        Assert.Same(Board, EditorSession.VerdictFor);

        Press(KeyCode.F6);
        // The pattern is false while Replay is null, so this waits for the replay to be created as
        // well as for it to end.
        Loop.RunUntil(() => EditorSession.Replay is { Result: not SolutionPlayer.Outcome.Running }, 60 * 60);
        Assert.Equal(EditorSession.PlayScene, ActiveScene);
        Assert.True(EditorSession.Replay!.Result == SolutionPlayer.Outcome.Solved, EditorSession.Replay.Message);

        Press(KeyCode.F5);
        Loop.RunUntil(() => ActiveScene == EditorSession.EditorScene, 600);
        Press(KeyCode.S, KeyCode.LeftControl);
        Assert.Equal(d, LevelFileReader.Read(file));
        // Saving puts the solution found by the check next to the level, with the same text.
        Assert.Equal(File.ReadAllText(EditorSession.FoundSolution), File.ReadAllText(LevelFiles.SolutionOf(file)));
        Assert.False(EditorSession.History!.Unsaved);
    }

    // The level with two pairs of portals: each pair's mouth is told apart in the editor as on the board.
    [Fact]
    public void EachPortalShowsItsPairsMouthInTheEditorAsOnThePlayedBoard()
    {
        string level = Path.Combine(ContentLoader.FindRoot(AppContext.BaseDirectory), "scenes", "Levels", "Level33.yaml");
        Open(LevelFileReader.Read(level), null, new RecordedChecker());
        var edited = new Dictionary<string, (string?, Vector2)>();
        // Keyed by the portal's own name, which the mouth's parent carries in the editor, so that
        // the same portal can be looked up on the played board.
        foreach (SpriteRenderer mouth in Runtime.FindObjectsOfType<SpriteRenderer>().Where(r => r.GameObject.Name == "Mouth"))
        {
            edited[mouth.Transform.Parent!.GameObject.Name] = Look(mouth.Transform, mouth.Transform.Parent);
        }

        Press(KeyCode.F5);
        Loop.RunUntil(() => ActiveScene == EditorSession.PlayScene, 600);
        Loop.Run(5);
        var played = Runtime.FindObjectsOfType<Portal>().ToDictionary(p => p.Name, p => Look(p.portal!, p.Transform));
        Assert.Equal(4, played.Count);
        // Four portals with two different sprites: without this, one sprite shown for both pairs
        // in both scenes would still pass the comparison below.
        Assert.Equal(2, played.Values.Select(v => v.Item1).Distinct().Count());
        // Both sides are sorted by name because a dictionary promises no order.
        Assert.Equal(played.OrderBy(p => p.Key), edited.OrderBy(p => p.Key));
    }

    // A level with turning half and quarter blocks, opened and left alone: each block looks as it
    // does on the played board, and no outline stands anywhere before the pointer or the keys move.
    [Fact]
    public void TheTurningBlocksLookAsOnThePlayedBoardAndNoOutlineShowsAtTheStart()
    {
        string level = Path.Combine(ContentLoader.FindRoot(AppContext.BaseDirectory), "scenes", "Levels", "Level12.yaml");
        Open(LevelFileReader.Read(level), null, new RecordedChecker());
        Assert.DoesNotContain(Runtime.FindObjectsOfType<SpriteRenderer>(), r => r.GameObject.Name == "Outline" && r.Enabled);
        string[] blocks = Board.Pieces.Where(p => p.Kind is PieceKind.HalfBlock or PieceKind.QuarterBlock).Select(p => p.Name).ToArray();
        Assert.Equal(2, blocks.Length);
        // Taken before F5, while the editor's sprites are still in the scene; the names from the
        // draft pick the two turning blocks out of all the sprites.
        var edited = Runtime.FindObjectsOfType<SpriteRenderer>().Where(r => blocks.Contains(r.GameObject.Name)).ToDictionary(r => r.GameObject.Name, r => r.sprite?.Name);

        Press(KeyCode.F5);
        Loop.RunUntil(() => ActiveScene == EditorSession.PlayScene, 600);
        Loop.Run(5);
        var played = Runtime.FindObjectsOfType<RotatableBlock>().ToDictionary(b => b.Name, b => b.GetComponentInChildren<SpriteRenderer>()!.sprite?.Name);
        Assert.Equal(played.OrderBy(p => p.Key), edited.OrderBy(p => p.Key));
    }

    // The mouth's sprite and where it stands from its portal's centre, to a thousandth.
    private static (string?, Vector2) Look(Transform mouth, Transform portal)
    {
        // Taking the difference leaves out where the portal itself stands, so that just the
        // mouth's offset is compared.
        Vector3 d = mouth.Position - portal.Position;
        return (mouth.GameObject.GetComponent<SpriteRenderer>()!.sprite?.Name, new Vector2(MathF.Round(d.X, 3), MathF.Round(d.Y, 3)));
    }

    [Fact]
    public void TheTitleTheBrushAndEveryVerdictAreInThePlayersLanguage()
    {
        // Forced before the scene opens, so that the labels are filled in French from the start.
        LocaleChoice.Force(Language.fr_FR);
        Open(EditorBoards.OneTap(), null, new RecordedChecker());
        Loop.Run(60);
        Assert.StartsWith("Éditeur : nouveau niveau", Shown("Title"), StringComparison.Ordinal);
        Assert.EndsWith("sans musique", Shown("Title"), StringComparison.Ordinal);
        Assert.Equal("Vérificateur : soluble, la solution la plus courte tient en 1 coup. Allumer tous les émetteurs suffit déjà à gagner.", Shown("Verdict"));
        Press(KeyCode.Tab);
        Assert.StartsWith("Pinceau : demi-bloc.", Shown("Message"), StringComparison.Ordinal);

        // The cases cover a check that failed, a board with no solution in 32 beats, a search cut
        // off, a board won by doing nothing, and one needing 3 taps. The numbers and flags are, in
        // order, solvable, shortest, idle wins and all emitters win.
        BoardVerdict[] others =
        [
            BoardVerdict.Failed("the checker gave no verdict"),
            new(false, 0, false, false, "unsolvable") { Beats = 32 },
            new(false, 0, false, false, "cut off") { Beats = 32, CutOff = true },
            new(true, 0, true, true, "trivial"),
            new(true, 3, false, false, "solvable"),
        ];
        foreach (BoardVerdict verdict in others)
        {
            Assert.StartsWith("Vérificateur : ", verdict.Describe(), StringComparison.Ordinal);
            // Parse has to find the verdict after an unrelated line of output and give back an
            // equal one, including the beats and the cut-off flag.
            Assert.Equal(verdict, BoardVerdict.Parse("noise\n" + verdict.Format()));
        }
    }

    private static string Shown(string label) =>
        Runtime.FindObjectsOfType<TextLabel>(includeInactive: true).Find(l => l.GameObject.Name == label)!.text;

    private void Open(LevelDraft? draft, string? file, IBoardChecker? checker = null)
    {
        // The data path and the checker are set before the game starts, so that nothing is written
        // to the player's own folder and the editor finds the checker when it opens.
        Application.PersistentDataPath = _data;
        EditorSession.Checker = checker;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        EditorSession.OpenAtStart(loader, file, draft);
        Loop.RunUntil(() => ActiveScene == EditorSession.EditorScene, 600);
        Loop.Run(5);
    }

    /// <summary>Answers at once with the board's known solution, and keeps the snapshot it was given.</summary>
    private sealed class RecordedChecker : IBoardChecker
    {
        private BoardVerdict? _verdict;

        public LevelDraft? Snapshot { get; private set; }

        public void Start(string sceneFile, string solutionFile)
        {
            Snapshot = LevelFileReader.Read(sceneFile);
            // The tap names "Emitter 1", the name the first emitter placed gets, so this solution
            // fits the OneTap board but not just any level.
            var solution = new Solution { length = 32, actions = [new SolutionAction { beat = 2, tap = "Emitter 1" }] };
            SolutionWriter.Write(solution, "test", solutionFile);
            _verdict = new BoardVerdict(true, 1, false, true, "solvable");
        }

        public BoardVerdict? Poll()
        {
            // A verdict is handed over once and then cleared, so later polls answer null until
            // Start is called again.
            BoardVerdict? v = _verdict;
            _verdict = null;
            return v;
        }

        /// <summary>
        /// Start finishes its work before it returns, so there is nothing running to stop.
        /// </summary>
        public void Cancel()
        {
        }
    }

    /// <summary>A key pressed for a frame with the modifiers held around it.</summary>
    private void Press(KeyCode key, params KeyCode[] held)
    {
        // Modifiers go down before the key and come up after it, so the frame that sees the key
        // also sees them held.
        foreach (KeyCode k in held)
        {
            Input.SetKey(k, true);
        }
        Input.SetKey(key, true);
        Loop.Frame();
        Input.SetKey(key, false);
        foreach (KeyCode k in held)
        {
            Input.SetKey(k, false);
        }
        // This second frame runs with the keys up; without it, pressing the same key again, as the
        // three undos do, could look like one long press.
        Loop.Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        EditorSession.Checker = null;
        LocaleChoice.Reset();
        SceneLoader.StartSceneOverride = -1;
        // A test that wrote nothing may have left no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
