using System;
using System.Collections.Generic;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Board;
using Tami.Game.Flow;

namespace Tami.Game.Tools;

/// <summary>
/// Plays one candidate on the real board, headless: a fresh boot straight into the level, the moves
/// given to the solution player as a recording on the beat grid, then the frame loop until the
/// totem tops out, the beat budget runs out, or nothing is left that could light a goal.
/// </summary>
internal sealed class BoardRun
{
    // Guards against a board that never opens: a minute for the boot and two seconds a beat (30 bpm).
    private const double BOOT_SECONDS = 60;
    private const double SECONDS_PER_BEAT = 2;
    private const int CHECK_EVERY = 25;

    private readonly string _contentRoot;
    private readonly CheckTarget _target;
    private readonly CheckBudget _budget;
    private readonly float _beats;
    private readonly HeadlessLoop _loop;
    private SolutionPlayer? _player;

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

    public RunOutcome Play(IReadOnlyList<CheckerMove> moves, Func<string, bool> known)
    {
        Runtime.Reset();
        ContentLoader loader = GameStartup.Start(_contentRoot);
        _target.Open(loader);
        SolutionPlayer player = Install(moves);
        int frames = 0;
        int limit = (int)((BOOT_SECONDS + ((_beats + _budget.FirstBeat) * SECONDS_PER_BEAT)) / _budget.FrameTime);
        float settled = _budget.BeatOf(moves.Count);
        while (player.Result == SolutionPlayer.Outcome.Running && (player.Beat < settled || BoardState.IsSettling()))
        {
            Frame(ref frames, limit);
        }
        if (player.Result == SolutionPlayer.Outcome.Failed && player.Beat <= settled)
        {
            throw new InvalidOperationException($"{_target.Title}: {player.Message}");
        }
        string state = BoardState.Read();
        if (Moves.Count == 0)
        {
            Moves = BoardMoves.Read(loader.DisplayPath("scenes/" + _target.Scene));
        }
        if (player.Result == SolutionPlayer.Outcome.Running && known(state))
        {
            return Done(new RunOutcome(state, null, 0, frames), frames);
        }
        while (player.Result == SolutionPlayer.Outcome.Running)
        {
            if (frames % CHECK_EVERY == 0 && NothingInPlay())
            {
                return Done(new RunOutcome(state, false, 0, frames), frames);
            }
            Frame(ref frames, limit);
        }
        bool solved = player.Result == SolutionPlayer.Outcome.Solved;
        return Done(new RunOutcome(state, solved, solved ? player.Beat : 0, frames), frames);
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

    private SolutionPlayer Install(IReadOnlyList<CheckerMove> moves)
    {
        Solution solution = DataAsset.Create<Solution>();
        solution.level = _target.Level;
        solution.length = _beats;
        var actions = new SolutionAction[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            actions[i] = moves[i].At(_budget.BeatOf(i));
        }
        solution.actions = actions;
        _player = _player is null ? new SolutionPlayer(solution, _target.Scene).Install() : _player.Replay(solution, _target.Scene);
        return _player;
    }

    private void Frame(ref int frames, int limit)
    {
        if (frames >= limit)
        {
            throw new InvalidOperationException($"{_target.Title}: the level did not open and settle within {limit} frames");
        }
        _loop.Frame();
        frames++;
    }

    private RunOutcome Done(RunOutcome outcome, int frames)
    {
        FramesRun += frames;
        return outcome;
    }
}
