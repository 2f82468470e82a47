using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Rhythm;

namespace Tami.Game.Tools;

/// <summary>
/// Plays a recorded solution through the real pointer input, beat by beat from the first bar after
/// the level became active, and reports whether the totem reached its top stage in time.
/// </summary>
public sealed class SolutionPlayer : IRuntimeModule, IPlayedRun
{
    private const int POINTER = 7;
    private const int DRAG_FRAMES = 12;
    private const float SWIPE_PIXELS = 90f;

    // Pointer steps as a board point plus a pixel offset (a swipe's), so a window resized mid-drag
    // still ends the drag on the intended cell.
    private readonly Queue<(Vector3 World, Vector2 Pixels)> _moves = new();
    private Solution? _solution;
    private string _sceneName = string.Empty;
    private double _startClock = -1;

    // Beats by which the recorded actions run late: a frame that stalls past an action's beat moves
    // the rest with it, so the actions keep their spacing, as a player waits for one move to settle
    // before the next.
    private double _slip;
    private int _next;
    private bool _pressed;
    private (Vector3 World, Vector2 Pixels) _release;

    // The pointer report decided after a frame's updates, sent at the next frame's input point and
    // only there turned into a screen point, with the camera the event system hits it against: a
    // resize in between then cannot move a press off its piece. A step makes at most one.
    private (PointerPhase Phase, Vector3 World, Vector2 Pixels) _report;
    private bool _reportPending;

    public enum Outcome
    {
        Running,
        Solved,
        Failed,
    }

    public Outcome Result { get; private set; }

    public string Message { get; private set; } = string.Empty;

    /// <summary>Beats since the start of the recorded actions, or −1 before the level is ready.</summary>
    public double Beat { get; private set; } = -1;

    /// <exception cref="Tami.Engine.Content.ContentException">The solution could not be played as written.</exception>
    public SolutionPlayer(Solution solution, string sceneName)
    {
        solution.Check();
        _solution = solution;
        _sceneName = sceneName;
    }

    // Before the event system, so the reports sent at the input point are delivered in it.
    public int Priority => -50;

    /// <summary>Starts playing with the next frame; the runtime keeps it for the rest of the run.</summary>
    public SolutionPlayer Install()
    {
        Runtime.RegisterModule(this);
        return this;
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            SendReport();
        }
        else if (phase == FramePhase.AfterLateUpdate)
        {
            Step();
        }
    }

    /// <summary>Plays another solution from its start, as a fresh player would, for runs that open the level again.</summary>
    public SolutionPlayer Replay(Solution solution, string sceneName)
    {
        _solution = solution;
        _sceneName = sceneName;
        _startClock = -1;
        _next = 0;
        _pressed = false;
        _moves.Clear();
        _reportPending = false;
        Beat = -1;
        Result = Outcome.Running;
        Message = string.Empty;
        return Install();
    }

    /// <summary>Adds an action after the recorded ones, for a tool that chooses its next move as the board answers.</summary>
    public void Append(SolutionAction action)
    {
        if (_solution is not null)
        {
            _solution.actions = [.. _solution.actions, action];
        }
    }

    public void Reset()
    {
        _solution = null;
        _reportPending = false;
        _slip = 0;
        Result = Outcome.Running;
    }

    private void Step()
    {
        if (Result != Outcome.Running || _solution is null || PhysicsManager.Instance is null)
        {
            return;
        }
        double beatLength = PhysicsManager.Instance.metronome.BeatDuration;
        if (_startClock < 0)
        {
            if (SceneManager.GetActiveScene().Name != _sceneName || Totem.Instance is null || BallManager.Instance is null)
            {
                return;
            }
            // The count starts once the passage into the level has come to rest, as a player would wait.
            SceneTransition? passage = Runtime.FindObjectOfType<SceneTransition>();
            if (passage != null && passage.MovementState != SceneTransition.State.None)
            {
                return;
            }
            _startClock = PhysicsManager.Instance.metronome.NextBarClock(PhysicsManager.FrameClock);
        }
        Beat = (PhysicsManager.FrameClock - _startClock) / beatLength;
        if (Totem.Instance is { IsFullyActive: true })
        {
            Result = Outcome.Solved;
            Message = $"Level {_solution.level} solved at beat {Beat:0.0}";
            return;
        }
        if (Beat - _slip > _solution.length)
        {
            Result = Outcome.Failed;
            Message = $"Level {_solution.level} not solved within {_solution.length} beats: the totem stands at stage {Totem.Instance?.ActiveState}";
            return;
        }
        StepPointer();
        // A press never follows a release in the same step: the piece just dropped may have swapped
        // with the next one to pick up, which is only where it is once the release has been delivered.
        while (!_reportPending && !_pressed && _moves.Count == 0 && _next < _solution.actions.Length && Beat >= _solution.actions[_next].beat + _slip)
        {
            SolutionAction action = _solution.actions[_next++];
            _slip = Beat - action.beat;
            Begin(action);
        }
    }

    private void StepPointer()
    {
        if (_moves.Count > 0)
        {
            (Vector3 world, Vector2 pixels) = _moves.Dequeue();
            Report(PointerPhase.Move, world, pixels);
            return;
        }
        if (_pressed)
        {
            Report(PointerPhase.Up, _release.World, _release.Pixels);
            _pressed = false;
        }
    }

    private void Report(PointerPhase phase, Vector3 world, Vector2 pixels)
    {
        _report = (phase, world, pixels);
        _reportPending = true;
    }

    private void SendReport()
    {
        Camera? camera = Camera.Main;
        if (!_reportPending || camera is null)
        {
            return;
        }
        _reportPending = false;
        (PointerPhase phase, Vector3 world, Vector2 pixels) = _report;
        Vector2 screen = camera.WorldToScreenPoint(world) + pixels;
        switch (phase)
        {
            case PointerPhase.Down:
                Input.PointerDown(POINTER, screen);
                break;
            case PointerPhase.Move:
                Input.PointerMove(POINTER, screen);
                break;
            default:
                Input.PointerUp(POINTER, screen);
                break;
        }
    }

    private void Begin(SolutionAction action)
    {
        GameObject? target = FindPiece(action.Target);
        Camera? camera = Camera.Main;
        if (target is null || camera is null)
        {
            Result = Outcome.Failed;
            Message = $"Level {_solution!.level}: no piece named '{action.Target}' for {action}";
            return;
        }
        Vector3 start = target.Transform.Position;
        Report(PointerPhase.Down, start, Vector2.Zero);
        _pressed = true;
        _release = (start, Vector2.Zero);
        if (action.drag.Length > 0)
        {
            var end = new Vector3(action.to, 0f);
            for (int i = 1; i <= DRAG_FRAMES; i++)
            {
                _moves.Enqueue((Vector3.Lerp(start, end, i / (float)DRAG_FRAMES), Vector2.Zero));
            }
            _release = (end, Vector2.Zero);
        }
        else if (action.swipe.Length > 0)
        {
            Vector2 d = action.direction switch
            {
                "left" => new Vector2(-1, 0),
                "right" => new Vector2(1, 0),
                "up" => new Vector2(0, -1),
                "down" => new Vector2(0, 1),
                _ => Vector2.Zero,
            };
            for (int i = 1; i <= 4; i++)
            {
                _moves.Enqueue((start, d * (SWIPE_PIXELS * i / 4f)));
            }
            _release = (start, d * SWIPE_PIXELS);
        }
    }

    private GameObject? FindPiece(string name)
    {
        Scene scene = SceneManager.GetSceneByName(_sceneName);
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            GameObject? found = Find(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? Find(GameObject go, string name)
    {
        if (go.Name == name)
        {
            return go;
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            GameObject? found = Find(go.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
