using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Saves;

namespace Tami.Game.Tools;

/// <summary>
/// Plays the whole game as a player would, through the pointer: the title's play control, every
/// level by its recorded solution and its next-level button, a tap on each intermission's prompt,
/// until the credits roll; then checks that the saved progression reached the last level.
/// </summary>
public sealed class Playthrough : IRuntimeModule, IPlayedRun
{
    private const int POINTER = 8;

    private readonly ContentLoader _loader;
    private readonly SolutionPlayer _solver;
    private readonly int _lastLevel;
    private readonly List<string> _visited = [];
    private string _scene = string.Empty;
    private double _nextTap;
    private bool _released = true;
    private Vector2 _tapAt;

    public Playthrough(ContentLoader loader)
    {
        _loader = loader;
        _lastLevel = LastLevel();
        // A placeholder run that never starts: the first level replaces it.
        _solver = new SolutionPlayer(new Solution { level = 1, length = 1 }, string.Empty);
    }

    public int Priority => 101;

    public SolutionPlayer.Outcome Result { get; private set; }

    public string Message { get; private set; } = string.Empty;

    /// <summary>The scenes the run has been through, in order.</summary>
    public IReadOnlyList<string> Visited => _visited;

    public Playthrough Install()
    {
        Runtime.RegisterModule(this);
        return this;
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.AfterLateUpdate && Result == SolutionPlayer.Outcome.Running)
        {
            Step();
        }
    }

    public void Reset()
    {
    }

    private void Step()
    {
        if (!_released)
        {
            Input.PointerUp(POINTER, _tapAt);
            _released = true;
        }
        string active = SceneManager.GetActiveScene().Name;
        if (active != _scene)
        {
            _scene = active;
            _nextTap = 0;
            _visited.Add(active);
            // A line per scene, so that a long run's log says where it was (memory over the game is measured by it).
            EngineLog.Info($"Playthrough: scene {_visited.Count} '{active}' at {Time.UnscaledTimeAsDouble:0.0} s");
            if (SceneExtensions.GetLevelNumber(active) is int level and > 0)
            {
                _solver.Replay(_loader.LoadAsset<Solution>("solutions/" + active), active);
            }
        }
        if (SceneManager.LastLoadError is string error)
        {
            Fail("a scene could not be loaded: " + error);
            return;
        }
        if (active == "Credits")
        {
            Finish();
        }
        else if (active == "Title")
        {
            Tap(Runtime.FindObjectOfType<PlayButton>()?.GameObject, AtRest());
        }
        else if (SceneExtensions.GetLevelNumber(active) > 0)
        {
            if (_solver.Result == SolutionPlayer.Outcome.Failed)
            {
                Fail(_solver.Message);
                return;
            }
            if (_solver.Result == SolutionPlayer.Outcome.Solved && NextLevelButton.Instance is { IsShown: true } next)
            {
                Tap(next.GameObject, true);
            }
        }
        else if (Tami.Game.Menu.Menu.Instance is { Continue: true })
        {
            // An intermission offers to go on: a tap anywhere takes it.
            Tap(null, true);
        }
    }

    private static bool AtRest()
    {
        SceneTransition? passage = Runtime.FindObjectOfType<SceneTransition>();
        return passage == null || (passage.MovementState == SceneTransition.State.None && !passage.IsLoading);
    }

    /// <summary>
    /// Taps the object (the screen's centre without one), and again a second later if the scene has
    /// not answered, as a player taps again when a control was not ready.
    /// </summary>
    private void Tap(GameObject? target, bool ready)
    {
        if (!ready || Time.UnscaledTimeAsDouble < _nextTap || Camera.Main is not Camera camera)
        {
            return;
        }
        _nextTap = Time.UnscaledTimeAsDouble + 1.0;
        _tapAt = target is null ? Camera.ScreenSize / 2f : camera.WorldToScreenPoint(target.Transform.Position);
        Input.PointerDown(POINTER, _tapAt);
        _released = false;
    }

    private void Finish()
    {
        var saved = new Progression();
        saved.Load();
        if (saved.LevelUnlocked < _lastLevel)
        {
            Fail($"the credits roll, but the saved progression stands at level {saved.LevelUnlocked}, not {_lastLevel}");
            return;
        }
        Result = SolutionPlayer.Outcome.Solved;
        Message = $"Played from the title to the credits through {_visited.Count} scenes; the saved progression stands at level {saved.LevelUnlocked}";
    }

    private void Fail(string why)
    {
        Result = SolutionPlayer.Outcome.Failed;
        Message = $"Playthrough stopped in '{_scene}': {why}";
    }

    private static int LastLevel()
    {
        int last = 0;
        foreach (string scene in SceneManager.BuildList)
        {
            int n = SceneExtensions.GetLevelNumber(scene);
            if (n > last)
            {
                last = n;
            }
        }
        return last;
    }
}
