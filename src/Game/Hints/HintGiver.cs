using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Flow;
using Tami.Game.Menu;
using Tami.Game.Services.Locales;
using Tami.Game.Tools;
using PointerInput = Tami.Engine.Input.Input;

namespace Tami.Game.Hints;

/// <summary>
/// Gives the player the next move of a shortest solution from the board as it stands, on the H key
/// or the menu's hint control: the piece pulses and a ghost shows where it goes. Asking again at the
/// same position shows the move after. The search runs elsewhere (<see cref="Source"/>); answers are
/// kept per position, so the moves along a found solution need no new search. A hint never moves a
/// piece; each one shown is counted for the level in the saved progression.
/// </summary>
public sealed class HintGiver : Behaviour
{
    public SceneList? sceneList;
    public SpriteRenderer? pulse;
    public SpriteRenderer? ghost;
    public TextLabel? note;

    /// <summary>How long a message without a move stays up; a move stays until the player acts.</summary>
    public float showSeconds = 8f;
    public float pulseHertz = 1.5f;
    public float ghostAlpha = 0.6f;

    private readonly Dictionary<string, IReadOnlyList<(CheckerMove Move, string After)>> _known = new(StringComparer.Ordinal);
    private HintRequest? _pending;
    private string _lastPosition = string.Empty;
    private int _asked;
    private int _level = -1;
    private Transform? _piece;
    private float _pieceSize = 1f;
    private float _hideAt = float.NegativeInfinity;

    /// <summary>Where hints are searched; the host's search process, or a twin. Without one the game says hints are not available.</summary>
    public static IHintSource? Source { get; set; }

    public static HintGiver? Instance { get; private set; }

    /// <summary>The move shown last, or null.</summary>
    public CheckerMove? Shown { get; private set; }

    /// <summary>What the note under the board says.</summary>
    public string Note => note?.text ?? string.Empty;

    /// <summary>Shows the next move from the board's position, searching first if it is not known.</summary>
    public void RequestHint()
    {
        Tami.Game.Menu.Menu.Instance?.Close();
        int level = LevelSelect.CurrentLevel;
        if (level < 1)
        {
            Say(Localization.Translate("hints are given on the levels"));
            return;
        }
        if (level != _level)
        {
            _known.Clear();
            _level = level;
        }
        if (BoardState.IsSettling())
        {
            Say(Localization.Translate("let the board come to rest, then ask again"));
            return;
        }
        string position = BoardState.Read();
        _asked = position == _lastPosition ? _asked + 1 : 0;
        _lastPosition = position;
        if (_known.TryGetValue(position, out IReadOnlyList<(CheckerMove Move, string After)>? steps))
        {
            Show(steps);
        }
        else if (_pending?.Position == position)
        {
            Say(Localization.Translate("looking for a hint…"));
        }
        else if (Source is null)
        {
            Say(Localization.Translate("hints are not available in this run"));
        }
        else
        {
            EngineLog.Info($"Hint: searching level {level} from '{position}'");
            _pending = Source.Ask(level, position);
            Say(Localization.Translate("looking for a hint…"));
            Answered();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (PointerInput.GetKeyDown(KeyCode.H))
        {
            RequestHint();
        }
        Answered();
        if (Shown is null && note is not null && note.Enabled && Time.UnscaledTime >= _hideAt)
        {
            note.Enabled = false;
        }
        if (Shown is null)
        {
            return;
        }
        // The player's next press or the level's end takes the hint away; it never acts itself.
        if (PointerInput.PressedPointerCount > 0 || _piece == null || LevelSelect.CurrentLevel != _level)
        {
            Hide();
            return;
        }
        if (pulse is not null)
        {
            float wave = 0.5f + (0.5f * MathF.Sin(Time.UnscaledTime * pulseHertz * 2f * MathF.PI));
            float s = _pieceSize * (1.2f + (0.25f * wave));
            Transform t = pulse.Transform;
            t.Position = new Vector3(_piece.Position.X, _piece.Position.Y, t.Position.Z);
            t.LocalScale = new Vector3(s, s, 1f);
            pulse.color = pulse.color with { A = 0.35f + (0.45f * wave) };
        }
    }

    // Takes a finished search: every position along the found solution learns its remaining moves.
    private void Answered()
    {
        if (_pending is not { IsDone: true } done)
        {
            return;
        }
        _pending = null;
        if (done.Level != _level)
        {
            return;
        }
        IReadOnlyList<(CheckerMove Move, string After)> steps = done.Steps;
        if (done.Problem is string problem)
        {
            Say(Localization.Format("no hint: {0}", problem));
            return;
        }
        _known[done.Position] = steps;
        for (int i = 0; i + 1 < steps.Count; i++)
        {
            _known[steps[i].After] = Slice(steps, i + 1);
        }
        if (done.Position == _lastPosition)
        {
            Show(steps);
        }
    }

    private void Show(IReadOnlyList<(CheckerMove Move, string After)> steps)
    {
        if (steps.Count == 0)
        {
            Say(Localization.Translate("nothing is left to do here"));
            return;
        }
        int k = Math.Min(_asked, steps.Count - 1);
        (CheckerMove move, string after) = steps[k];
        _piece = Find(move.Piece);
        if (_piece is null)
        {
            Say(Localization.Format("no hint: the board has no piece '{0}'", move.Piece));
            return;
        }
        Shown = move;
        sceneList?.Progression.TakeHint(_level);
        SpriteRenderer? body = Body(_piece.GameObject);
        _pieceSize = body is null ? 1f : Math.Clamp(Math.Max(body.Bounds.Size.X, body.Bounds.Size.Y), 0.5f, 3f);
        Vector2? to = move.Verb switch
        {
            CheckerMove.DRAG => move.To,
            CheckerMove.SWIPE => CellAfter(after, move.Piece),
            _ => null,
        };
        if (ghost is not null && body is not null && to is Vector2 cell)
        {
            ghost.sprite = body.sprite;
            ghost.color = body.color with { A = ghostAlpha };
            ghost.Transform.SetPositionAndRotation(new Vector3(cell.X, cell.Y, ghost.Transform.Position.Z), body.Transform.Rotation);
            ghost.Transform.LocalScale = body.Transform.LossyScale;
            ghost.Enabled = true;
        }
        else if (ghost is not null)
        {
            ghost.Enabled = false;
        }
        if (pulse is not null)
        {
            pulse.Enabled = true;
        }
        string which = steps.Count > 1 ? $" (move {k + 1} of {steps.Count})" : string.Empty;
        Say("hint: " + move + which);
    }

    private void Say(string text)
    {
        EngineLog.Info("Hint: " + text);
        if (note is not null)
        {
            note.text = text;
            note.Enabled = true;
        }
        _hideAt = Time.UnscaledTime + showSeconds;
    }

    private void Hide()
    {
        Shown = null;
        _piece = null;
        if (pulse is not null)
        {
            pulse.Enabled = false;
        }
        if (ghost is not null)
        {
            ghost.Enabled = false;
        }
        if (note is not null)
        {
            note.Enabled = false;
        }
    }

    private static Transform? Find(string name)
    {
        foreach ((Component piece, _) in BoardState.Entries())
        {
            if (piece.GameObject.Name == name)
            {
                return piece.Transform;
            }
        }
        return null;
    }

    // The piece's own picture, or else the first one of its children.
    private static SpriteRenderer? Body(GameObject piece)
    {
        if (piece.GetComponent<SpriteRenderer>() is { sprite: not null } own)
        {
            return own;
        }
        foreach (SpriteRenderer r in piece.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.IsActiveAndEnabled && r.sprite is not null)
            {
                return r;
            }
        }
        return null;
    }

    private static Vector2? CellAfter(string position, string piece)
    {
        foreach (string part in position.Split(BoardState.SEPARATOR))
        {
            if (part.StartsWith(piece + "@", StringComparison.Ordinal))
            {
                return BoardState.CellOf(part);
            }
        }
        return null;
    }

    private static (CheckerMove, string)[] Slice(IReadOnlyList<(CheckerMove Move, string After)> steps, int from)
    {
        var rest = new (CheckerMove, string)[steps.Count - from];
        for (int i = 0; i < rest.Length; i++)
        {
            rest[i] = steps[from + i];
        }
        return rest;
    }
}
