using System;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Flow;
using Tami.Game.Tools;
using SimulationClock = Tami.Game.Rhythm.PhysicsManager;

namespace Tami.Bench.Music;

/// <summary>
/// Plays a passage through the real game headless, as `tami --level 1 --solve` would and on: each
/// level's recorded solution, then the next-level passage, for the given seconds of game time,
/// captured without losing a frame; then analyses the capture as `capture` does.
/// </summary>
public sealed class PassageBench : IBench
{
    public string Name => "passage";

    public string Description => "play Level1 (or START; 0 is the title) onwards with the recorded solutions for SECONDS (default 120) into OUT.wav and analyse it: [OUT.wav] [SECONDS] [START]";

    public void Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "out/passage.wav";
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "tami-passage-" + Environment.ProcessId);

        var engine = new AudioEngine();
        var capture = new WavCaptureTap(output, engine.SampleRate) { Lossless = true };
        engine.Tap = capture;
        engine.SetDevice(new OfflineRenderer());
        AudioSystem.Install(engine, followFrameClock: true);
        Engine.Rendering.RenderSystem.BuildDrawList = false;

        ContentLoader started = GameStartup.Start(ContentLoader.FindRoot());
        var loop = new HeadlessLoop(1.0 / 60.0);
        int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        double passageAt = -1;
        SolutionPlayer solver;
        if (level == 0)
        {
            // From the title: a few seconds of its music, then the play control, as a player would.
            loop.RunFor(6.0);
            Runtime.FindObjectOfType<SceneTransition>()?.ToNext(false);
            passageAt = Time.UnscaledTimeAsDouble;
            loop.RunUntil(() => SceneManager.GetActiveScene().Name == "Level1", 6000);
            level = 1;
            passageAt = -1;
            solver = LevelStart.Solve(started, level);
        }
        else
        {
            solver = LevelStart.Open(started, level, solve: true)!;
        }
        string heard = string.Empty;
        while (Time.UnscaledTimeAsDouble < seconds)
        {
            loop.Frame();
            string now = Playing();
            if (now != heard)
            {
                Console.WriteLine($"{SimulationClock.FrameClock,7:F2} s (audio clock): playing {now}");
                heard = now;
            }
            if (solver.Result == SolutionPlayer.Outcome.Running || passageAt >= 0)
            {
                if (passageAt >= 0 && SceneManager.GetActiveScene().Name == "Level" + (level + 1))
                {
                    level++;
                    passageAt = -1;
                    solver = File.Exists(Path.Combine(started.Root, "solutions", $"Level{level}.yaml")) ? LevelStart.Solve(started, level) : solver;
                }
                continue;
            }
            Console.WriteLine($"{Time.UnscaledTimeAsDouble,7:F2} s: {solver.Message}; on to the next scene");
            // The player waits a moment, as one would, then presses the next-level control.
            loop.RunFor(1.0);
            Runtime.FindObjectOfType<SceneTransition>()?.ToNext(false);
            passageAt = Time.UnscaledTimeAsDouble;
        }
        engine.Tap = null;
        capture.Dispose();
        Console.WriteLine($"{output}: {capture.FramesWritten} frames, {capture.DroppedFrames} dropped; last scene {SceneManager.GetActiveScene().Name}");
        new CaptureBench().Run(new[] { output });
    }

    /// <summary>The music players that sound or wait to, by clip.</summary>
    private static string Playing()
    {
        Tami.Game.Music.MusicManager? manager = Tami.Game.Music.MusicManager.Instance;
        if (manager == null || manager.musicStateMachine == null)
        {
            return "nothing";
        }
        var names = new System.Collections.Generic.List<string>();
        foreach (AudioSource source in manager.musicStateMachine.GameObject.GetComponents<AudioSource>())
        {
            if (source.IsPlaying && source.Clip is not null)
            {
                names.Add(source.Clip.Name);
            }
        }
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }
}
