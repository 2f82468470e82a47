using System;
using System.IO;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Services.Locales;
using Input = Tami.Engine.Input.Input;
using KeyCode = Tami.Engine.Input.KeyCode;

namespace Tami.Game.Editor;

/// <summary>
/// The editor scene's controller: reads the pointer and the keys, applies edits through the
/// history, keeps the view and the status lines up to date and hands each settled board to the checker.
/// It runs before the menu's keyboard navigation and takes the keys it uses, so that Tab, the
/// arrows and Return move the editor's cursor rather than the focus among the menu's buttons.
/// </summary>
[ExecutionOrder(-50)]
public sealed class LevelEditor : Behaviour
{
    private static readonly KeyCode[] Taken = [KeyCode.Tab, KeyCode.Return, KeyCode.Space, KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    private string[] _chords = [LevelDraft.DefaultChord];
    private string[] _musics = [string.Empty];
    private EditorView? _view;
    private LevelDraft? _shown;
    private readonly EditorChecking _checking = new();
    private PieceKind _brush = PieceKind.Block;
    private int _facing;
    private ColorType _color = ColorType.Red;
    private string? _selected;
    private readonly EditorPointer _pointer = new();
    private bool _leaving;
    private (int X2, int Y2) _cursor = (1, 1);

    private static EditHistory History => EditorSession.History!;

    protected override void Awake()
    {
        if (EditorSession.History is null)
        {
            EditorSession.Begin(EditorSession.NewBoard(), null);
        }
        (_chords, _musics) = EditorChoices.Read();
        _view = new EditorView(Transform);
        _view.ShowPalette(_brush, _facing, _color);
        Say(Localization.Translate("Pick a piece on the left, then click the board."));
    }

    protected override void Update()
    {
        if (_view is null)
        {
            return;
        }
        if (History.Current != _shown)
        {
            Show();
        }
        if (_checking.Tick(History.Current))
        {
            ShowVerdict();
        }
        // The pause menu opened over the editor has the keys and the pointer to itself.
        if (Menu.Menu.Instance is { Active: true })
        {
            return;
        }
        if (_leaving)
        {
            AskingToLeave();
        }
        else
        {
            Keys();
            Pointer();
        }
        foreach (KeyCode key in Taken)
        {
            Input.UseKeyDown(key);
        }
    }

    private void Show()
    {
        LevelDraft draft = History.Current;
        _shown = draft;
        _checking.Changed();
        if (_selected is not null && draft.Find(_selected) is null)
        {
            _selected = null;
        }
        _view!.ShowBoard(draft, _selected);
        string name = EditorSession.File is string file ? Path.GetFileName(file) : Localization.Translate("new level");
        string shown = History.Unsaved ? name + " *" : name;
        string chord = Path.GetFileName(draft.Chord);
        _view.ShowTitle(draft.Music.Length > 0
            ? Localization.Format("Editor: {0}  {1}x{2}  chord {3}  music {4}", shown, draft.Width, draft.Height, chord, draft.Music)
            : Localization.Format("Editor: {0}  {1}x{2}  chord {3}  no music", shown, draft.Width, draft.Height, chord));
        ShowVerdict();
    }

    private void ShowVerdict() => _view!.ShowVerdict(EditorChecking.Line(History.Current));

    private void Keys()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        LevelDraft d = History.Current;
        if (ctrl && Input.GetKeyDown(KeyCode.Z))
        {
            Say(Localization.Translate(shift ? (History.Redo() ? "Redone." : "Nothing to redo.") : History.Undo() ? "Undone." : "Nothing to undo."));
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.Y))
        {
            Say(Localization.Translate(History.Redo() ? "Redone." : "Nothing to redo."));
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.S))
        {
            Save();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (History.Unsaved)
            {
                _leaving = true;
                Say(Localization.Translate("Unsaved edits: S saves and leaves, L leaves without saving, Escape stays."));
            }
            else
            {
                Leave();
            }
        }
        else if (Input.GetKeyDown(KeyCode.F5))
        {
            EditorSession.Play(replay: false);
        }
        else if (Input.GetKeyDown(KeyCode.F6))
        {
            PlaySolution();
        }
        else if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace))
        {
            Edit(_selected is string s ? LevelEdits.Remove(d, s) : EditResult.Refused(Localization.Translate("select a piece to delete first")));
        }
        else if (Input.GetKeyDown(KeyCode.R))
        {
            TurnOrRecolor(turn: true);
        }
        else if (Input.GetKeyDown(KeyCode.C))
        {
            TurnOrRecolor(turn: false);
        }
        else if (Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.Minus))
        {
            Edit(LevelEdits.Resize(d, d.Width + (Input.GetKeyDown(KeyCode.Plus) ? 1 : -1), d.Height));
        }
        else if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.PageDown))
        {
            Edit(LevelEdits.Resize(d, d.Width, d.Height + (Input.GetKeyDown(KeyCode.PageUp) ? 1 : -1)));
        }
        else if (Input.GetKeyDown(KeyCode.K))
        {
            Edit(LevelEdits.SetChord(d, _chords[(Array.IndexOf(_chords, d.Chord) + 1) % _chords.Length]));
        }
        else if (Input.GetKeyDown(KeyCode.N))
        {
            Edit(LevelEdits.SetMusic(d, _musics[(Array.IndexOf(_musics, d.Music) + 1) % _musics.Length]));
        }
        else if (Input.GetKeyDown(KeyCode.Tab))
        {
            Brush((PieceKind)(((int)_brush + (shift ? -1 : 1) + 10) % 10));
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            EditorPiece? there = d.At(_cursor.X2, _cursor.Y2);
            if (there is not null && there.Name != _selected)
            {
                Select(there.Name);
            }
            else
            {
                Place(_cursor.X2, _cursor.Y2);
            }
        }
        else
        {
            CursorKeys(d);
        }
    }

    private void CursorKeys(LevelDraft d)
    {
        int dx = Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        int dy = Input.GetKeyDown(KeyCode.UpArrow) ? 1 : Input.GetKeyDown(KeyCode.DownArrow) ? -1 : 0;
        if (dx == 0 && dy == 0)
        {
            return;
        }
        // Arrows step half a cell, so the cursor reaches edges as well as cells.
        _cursor = (Math.Clamp(_cursor.X2 + dx, 0, 2 * d.Width), Math.Clamp(_cursor.Y2 + dy, 0, 2 * d.Height));
        if (_selected is string s && d.Find(s) is EditorPiece p)
        {
            Edit(LevelEdits.Move(d, s, p.X2 + (2 * dx), p.Y2 + (2 * dy)));
            _cursor = History.Current.Find(s) is EditorPiece moved ? (moved.X2, moved.Y2) : _cursor;
        }
        _view!.ShowOutline(EditorGrid.World(_cursor.X2, _cursor.Y2), PieceSlots.Misplaced(_brush, _facing, _cursor.X2, _cursor.Y2, d.Width, d.Height) is null);
    }

    private void Pointer()
    {
        EditorPointer.Act act = _pointer.Read(History.Current, _brush, _facing, _view!);
        switch (act.What)
        {
            case EditorPointer.Intent.PickBrush:
                Brush(act.Kind);
                break;
            case EditorPointer.Intent.Select:
                Select(act.Piece!);
                break;
            case EditorPointer.Intent.Place:
                Place(act.X2, act.Y2);
                break;
            case EditorPointer.Intent.Move:
                Edit(LevelEdits.Move(History.Current, act.Piece!, act.X2, act.Y2));
                break;
        }
    }

    private void Place(int x2, int y2)
    {
        LevelDraft d = History.Current;
        EditResult result = LevelEdits.Place(d, _brush, x2, y2, _facing);
        if (result.Draft is LevelDraft placed && PieceSlots.Colored(_brush))
        {
            string name = placed.Pieces[^1].Name;
            // The brush's colour: each recolour steps the colour on, from the kind's own.
            ColorType want = _brush == PieceKind.Character && _color == ColorType.Red ? ColorType.White : _color;
            while (placed.Find(name)!.Color != want && LevelEdits.Recolor(placed, name).Draft is LevelDraft next)
            {
                placed = next;
            }
            result = placed;
        }
        if (Edit(result) && History.Current.Pieces.Count > 0)
        {
            _selected = History.Current.Pieces[^1].Name;
            Say(Localization.Format("Placed '{0}'.", _selected ?? string.Empty));
            _shown = null;
        }
    }

    private void TurnOrRecolor(bool turn)
    {
        if (_selected is string s)
        {
            Edit(turn ? LevelEdits.Turn(History.Current, s) : LevelEdits.Recolor(History.Current, s));
            return;
        }
        _facing = turn ? (_facing + 1) % 4 : _facing;
        _color = turn ? _color : PieceSlots.NextColor(_color);
        _view!.ShowPalette(_brush, _facing, _color);
    }

    private void Brush(PieceKind kind)
    {
        _brush = kind;
        _selected = null;
        _shown = null;
        _view!.ShowPalette(_brush, _facing, _color);
        Say(Localization.Format("Brush: {0}. R turns it, C colours it.", PieceSlots.Noun(kind)));
    }

    private void Select(string name)
    {
        _selected = name;
        _shown = null;
        Say(Localization.Format("Selected '{0}': drag or arrows move it, R turns, C colours, Delete removes.", name));
    }

    /// <summary>Applies an edit; a refused one leaves the board and says why.</summary>
    private bool Edit(EditResult result)
    {
        if (History.Apply(result) is string refusal)
        {
            Say(Localization.Format("Refused: {0}.", refusal));
            return false;
        }
        return true;
    }

    private void PlaySolution()
    {
        if (EditorChecking.Solved(History.Current))
        {
            EditorSession.Play(replay: true);
        }
        else
        {
            Say(Localization.Translate("No solution to play yet: the checker has not found one for this board."));
        }
    }

    private void Save()
    {
        string file = EditorSession.File ??= LevelFiles.NewFile();
        try
        {
            EditorSaver.Save(History.Current, file);
            History.MarkSaved();
            Say(Localization.Format(File.Exists(LevelFiles.SolutionOf(file)) ? "Saved {0} with its solution." : "Saved {0} (no solution recorded yet).", file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(Localization.Format("Could not save {0}: {1}", file, e.Message));
        }
        _shown = null;
    }

    private void AskingToLeave()
    {
        if (Input.GetKeyDown(KeyCode.S))
        {
            Save();
            Leave();
        }
        else if (Input.GetKeyDown(KeyCode.L))
        {
            Leave();
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            _leaving = false;
            Say(Localization.Translate("Still editing."));
        }
    }

    private void Leave()
    {
        _leaving = false;
        EditorSession.Checker?.Cancel();
        Flow.SceneLoader.Instance?.LoadScene(Flow.SceneLoader.Instance.InitialSceneIndex, false);
    }

    private void Say(string text) => _view?.ShowMessage(text);
}
