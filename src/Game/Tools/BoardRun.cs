using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Board;
using Tami.Game.Flow;

namespace Tami.Game.Tools;

/// <summary>
/// Plays candidates on the real board, headless: each run a fresh boot straight into the level, the
/// moves given to the solution player as a recording on the beat grid, then the frame loop until
/// the totem tops out, the beat budget runs out, or nothing is left that could light a goal.
/// </summary>
internal sealed class BoardRun
{
    // Guards against a board that never opens: a minute for the boot and two seconds a beat (30 bpm).
    private const double BOOT_SECONDS = 60;
    private const double SECONDS_PER_BEAT = 2;
    private const int CHECK_EVERY = 25;

    // Taps that turn a piece back: a quarter block needs three.
    private const int MAX_UNDO_STEPS = 3;

    // An exploring run only reads positions; it must not end when its beats would.
    private const float EXPLORE_BEATS = 1e6f;

    private readonly string _contentRoot;
    private readonly CheckTarget _target;
    private readonly CheckBudget _budget;
    private readonly float _beats;
    private readonly HeadlessLoop _loop;
    private SolutionPlayer? _player;
    private int _frames;
    private int _limit;

    public BoardRun(string contentRoot, CheckTarget target, CheckBudget budget, float beats)
    {
        _contentRoot = contentRoot;
        _target = target;
        _budget = budget;
        _beats = beats;
        _loop = new HeadlessLoop(budget.FrameTime);
    }

    /// <summary>The moves the board offers, read in the first run.</summary>
    public List<CheckerMove> Moves { get; private set; } = new();

    public long FramesRun { get; private set; }

    public int Runs { get; private set; }

    /// <summary>
    /// Plays the moves, reads the position they leave and, unless it is <paramref name="known"/>,
    /// plays on to the end of the beat budget to see whether the totem tops out.
    /// </summary>
    public RunOutcome Play(IReadOnlyList<CheckerMove> moves, Func<string, bool> known)
    {
        SolutionPlayer player = Boot(moves, _beats);
        SettleAfter(player, moves.Count);
        // Failing before the beats ran out means a move named no piece.
        if (player.Result == SolutionPlayer.Outcome.Failed && player.Beat <= _beats)
        {
            throw new InvalidOperationException($"{_target.Title}: {player.Message}");
        }
        string state = BoardState.Read();
        if (player.Result == SolutionPlayer.Outcome.Running && known(state))
        {
            return Done(new RunOutcome(state, null, 0));
        }
        while (player.Result == SolutionPlayer.Outcome.Running)
        {
            if (_frames % CHECK_EVERY == 0 && NothingInPlay())
            {
                return Done(new RunOutcome(state, false, 0));
            }
            Frame();
        }
        bool solved = player.Result == SolutionPlayer.Outcome.Solved;
        return Done(new RunOutcome(state, solved, solved ? player.Beat : 0));
    }

    /// <summary>
    /// Finds where each move leads from the position <paramref name="path"/> reaches, in one run:
    /// each move is made, the position read, and the move taken back before the next, on the beat
    /// grid. Stops, leaving the rest out, when a move cannot be taken back or the totem tops out;
    /// the caller plays those moves in runs of their own.
    /// </summary>
    public Dictionary<CheckerMove, string> Explore(IReadOnlyList<CheckerMove> path, string home)
    {
        var found = new Dictionary<CheckerMove, string>();
        SolutionPlayer player = Boot(path, EXPLORE_BEATS);
        int slot = path.Count;
        SettleAfter(player, slot);
        if (player.Result != SolutionPlayer.Outcome.Running || BoardState.Read() != home)
        {
            return Done(found);
        }
        foreach (CheckerMove move in Moves)
        {
            CheckerMove back = Reverse(move);
            player.Append(move.At(_budget.BeatOf(slot++)));
            SettleAfter(player, slot);
            if (player.Result != SolutionPlayer.Outcome.Running)
            {
                break;
            }
            string state = BoardState.Read();
            found[move] = state;
            for (int i = 0; i < MAX_UNDO_STEPS && state != home && player.Result == SolutionPlayer.Outcome.Running; i++)
            {
                player.Append(back.At(_budget.BeatOf(slot++)));
                SettleAfter(player, slot);
                state = BoardState.Read();
            }
            if (state != home || player.Result != SolutionPlayer.Outcome.Running)
            {
                break;
            }
        }
        return Done(found);
    }

    /// <summary>
    /// Finds moves that bring the board from the level's start to the position whose parts are
    /// <paramref name="target"/>, playing them as it goes: each piece that differs is tapped, swiped
    /// towards its cell or dragged to it, and the position read again. Null when the moves run out
    /// before the position is reached (characters that would have to pass each other, say).
    /// </summary>
    public List<CheckerMove>? Reach(IReadOnlyList<string> target)
    {
        var moves = new List<CheckerMove>();
        SolutionPlayer player = Boot(moves, EXPLORE_BEATS);
        SettleAfter(player, 0);
        int limit = (target.Count * MAX_UNDO_STEPS) + 1;
        while (player.Result == SolutionPlayer.Outcome.Running && moves.Count <= limit)
        {
            List<(Component Piece, string Part)> entries = BoardState.Entries();
            if (entries.Count != target.Count)
            {
                return Done<List<CheckerMove>?>(null);
            }
            CheckerMove? next = NextTowards(entries, target);
            if (next is null)
            {
                bool reached = BoardState.Read() == string.Join(BoardState.SEPARATOR, target);
                return Done(reached ? moves : null);
            }
            player.Append(next.At(_budget.BeatOf(moves.Count)));
            moves.Add(next);
            SettleAfter(player, moves.Count);
        }
        return Done<List<CheckerMove>?>(null);
    }

    // The first piece out of place that a move can bring closer; null when none is out of place or none can move.
    private static CheckerMove? NextTowards(List<(Component Piece, string Part)> entries, IReadOnlyList<string> target)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            (Component piece, string part) = entries[i];
            if (part == target[i])
            {
                continue;
            }
            string name = piece.GameObject.Name;
            Vector2? to = BoardState.CellOf(target[i]);
            switch (piece)
            {
                case Slider slider when to is Vector2 cell && BoardState.CellOf(part) is Vector2 from:
                    bool forward = slider.Horizontal ? cell.X > from.X : cell.Y > from.Y;
                    return CheckerMove.Swipe(name, slider.Horizontal ? (forward ? "right" : "left") : (forward ? "up" : "down"));
                case Character when to is Vector2 cell && !entries.Exists(e => e.Piece is Character && BoardState.CellOf(e.Part) == cell):
                    return CheckerMove.Drag(name, cell);
                case Character:
                    continue;
                default:
                    return CheckerMove.Tap(name);
            }
        }
        return null;
    }

    // A tap is taken back by tapping again, a swipe by the opposite one, a drag by dragging the character home.
    private static CheckerMove Reverse(CheckerMove move)
    {
        if (move.Verb == CheckerMove.SWIPE)
        {
            string opposite = move.Direction switch
            {
                "left" => "right",
                "right" => "left",
                "up" => "down",
                _ => "up",
            };
            return CheckerMove.Swipe(move.Piece, opposite);
        }
        if (move.Verb == CheckerMove.DRAG)
        {
            foreach (Character c in BoardMoves.Sorted<Character>())
            {
                if (c.GameObject.Name == move.Piece)
                {
                    Vector3 p = c.Transform.Position;
                    return CheckerMove.Drag(move.Piece, new Vector2(p.X, p.Y));
                }
            }
        }
        return move;
    }

    // With every emitter off and no ball left on the board no goal can light again.
    private static bool NothingInPlay()
    {
        foreach (Emitter emitter in Runtime.FindObjectsOfType<Emitter>())
        {
            if (emitter.Emitting)
            {
                return false;
            }
        }
        return Runtime.FindObjectsOfType<Ball>().Count == 0 && Totem.Instance is { IsFullyActive: false };
    }

    private SolutionPlayer Boot(IReadOnlyList<CheckerMove> moves, float beats)
    {
        Runtime.Reset();
        ContentLoader loader = GameStartup.Start(_contentRoot);
        _target.Open(loader);
        _frames = 0;
        _limit = (int)((BOOT_SECONDS + ((Math.Min(beats, _beats * 4) + _budget.FirstBeat) * SECONDS_PER_BEAT)) / _budget.FrameTime);
        Solution solution = DataAsset.Create<Solution>();
        solution.level = _target.Level;
        solution.length = beats;
        var actions = new SolutionAction[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            actions[i] = moves[i].At(_budget.BeatOf(i));
        }
        solution.actions = actions;
        _player = _player is null ? new SolutionPlayer(solution, _target.Scene).Install() : _player.Replay(solution, _target.Scene);
        if (Moves.Count == 0)
        {
            while (_player.Beat < 0)
            {
                Frame();
            }
            Moves = BoardMoves.Read(loader.DisplayPath("scenes/" + _target.Scene));
        }
        return _player;
    }

    /// <summary>Runs until the beat of move slot <paramref name="slot"/> has come and the moves before it have come to rest.</summary>
    private void SettleAfter(SolutionPlayer player, int slot)
    {
        float beat = _budget.BeatOf(slot);
        while (player.Result == SolutionPlayer.Outcome.Running && (player.Beat < beat || BoardState.IsSettling()))
        {
            Frame();
        }
    }

    private void Frame()
    {
        if (_frames >= _limit)
        {
            throw new InvalidOperationException($"{_target.Title}: the level did not open and settle within {_limit} frames");
        }
        _loop.Frame();
        _frames++;
    }

    private T Done<T>(T outcome)
    {
        FramesRun += _frames;
        Runs++;
        return outcome;
    }
}
