using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Engine.Timing;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Rhythm;
using Tami.Game.Services.Files;
using Tami.Game.Tests.Services;
using Tami.Game.Tools;
using Xunit;
using GameMenu = Tami.Game.Menu.Menu;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// A level played from the real start-up with the picture's offset at 0 and at 200 ms: the board
/// shown with the offset is the board of 200 ms later, and what is heard does not change.
/// </summary>
public sealed class VisualOffsetTests : RuntimeTest
{
    private const int Level = 3;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-offset-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(200)]
    [InlineData(-200)]
    public void WithoutMovesTheSoundIsTheSameToTheSample(int offsetMs)
    {
        Run plain = Play(0, solve: false, seconds: 10);
        Run shifted = Play(offsetMs, solve: false, seconds: 10);
        Assert.True(plain.Sound.Count > 48000 * 2 * 8, "too little was mixed");
        Assert.True(plain.Sound.Any(s => s != 0f), "nothing was heard");
        int n = Math.Min(plain.Sound.Count, shifted.Sound.Count);
        int first = Enumerable.Range(0, n).FirstOrDefault(i => plain.Sound[i] != shifted.Sound[i], -1);
        Assert.True(first < 0, $"the sound differs from {first / 2 / 48000.0:0.####} s on");
    }

    [Fact]
    public void TheBoardShownIsTheBoardOfTheHeardTimePlusTheOffsetAndTheLevelIsSolvedAlike()
    {
        Run plain = Play(0, solve: true, seconds: 60);
        Run shifted = Play(200, solve: true, seconds: 60);
        Assert.Equal(plain.Outcome, shifted.Outcome);
        Assert.Equal(SolutionPlayer.Outcome.Solved, plain.Outcome);

        // Frames of the two runs fall at other board clocks: the plain board is read between its
        // frames, where the balls move in straight lines (a turn within the frame shows as an outlier).
        var errors = new List<float>();
        int p = 0;
        foreach (Frame f in shifted.Frames)
        {
            Assert.InRange(f.Clock - f.Dsp, 0.2 - 1e-9, 0.2 + 0.01);
            while (p + 1 < plain.Frames.Count && plain.Frames[p + 1].Placed < f.Placed)
            {
                p++;
            }
            if (p + 1 >= plain.Frames.Count || f.Balls.Length == 0)
            {
                continue;
            }
            Frame a = plain.Frames[p], b = plain.Frames[p + 1];
            if (a.Placed > f.Placed || b.Placed <= a.Placed || a.Balls.Length != f.Balls.Length || b.Balls.Length != f.Balls.Length)
            {
                continue;
            }
            float t = (float)((f.Placed - a.Placed) / (b.Placed - a.Placed));
            float worst = 0f;
            for (int i = 0; i < f.Balls.Length; i++)
            {
                worst = MathF.Max(worst, Vector3.Distance(Vector3.Lerp(a.Balls[i], b.Balls[i], t), f.Balls[i]));
            }
            errors.Add(worst);
        }
        errors.Sort();
        Assert.True(errors.Count > 100, $"only {errors.Count} frames showed balls in both runs ({plain.Frames.Count(f => f.Balls.Length > 0)} and {shifted.Frames.Count(f => f.Balls.Length > 0)} frames with balls; first at board clocks {plain.Frames.First(f => f.Balls.Length > 0).Clock:0.###} and {shifted.Frames.First(f => f.Balls.Length > 0).Clock:0.###}, dsp {plain.Frames[0].Dsp:0.###} and {shifted.Frames[0].Dsp:0.###})");
        Assert.True(errors[errors.Count / 2] < 1e-3f, $"the board shown is not the board of the shifted time: median distance {errors[errors.Count / 2]}");
    }

    [Fact]
    public void BelowZeroTheWorldShownIsTheWorldDrawnThatMuchEarlierUnderTheControlsOfNow()
    {
        var worlds = new List<(double Clock, DrawVertex[] World)>();
        var ui = new List<bool>();
        int behind = 0;
        Run late = Play(-200, solve: true, seconds: 30, afterFrame: () =>
        {
            DrawList built = RenderSystem.Current, shown = RenderSystem.Shown;
            worlds.Add((PhysicsManager.FrameClock, WorldVertices(built)));
            (double Clock, DrawVertex[] World) expected = worlds.LastOrDefault(w => w.Clock <= PhysicsManager.FrameClock - 0.2 + 1e-9);
            if (expected.World is not null)
            {
                Assert.Equal(expected.World, WorldVertices(shown));
                behind += expected.World.SequenceEqual(worlds[^1].World) ? 0 : 1;
            }
            ui.Add(ScreenVertices(built).SequenceEqual(ScreenVertices(shown)));
        });
        Assert.Equal(SolutionPlayer.Outcome.Solved, late.Outcome);
        Assert.All(ui, Assert.True);
        Assert.True(behind > 100, $"the world shown differed from the world of now in only {behind} frames");
        Assert.Contains(late.Frames, f => f.Balls.Length > 0);
        Assert.Equal(late.Frames[^1].Clock, late.Frames[^1].Dsp, 2);
    }

    private static DrawVertex[] WorldVertices(DrawList list) => Vertices(list, DrawSpace.World);

    private static DrawVertex[] ScreenVertices(DrawList list) => Vertices(list, DrawSpace.Screen);

    private static DrawVertex[] Vertices(DrawList list, DrawSpace space)
    {
        var all = new List<DrawVertex>();
        for (int i = 0; i < list.ItemCount; i++)
        {
            DrawItem item = list.Items[i];
            if (item.space == space)
            {
                all.AddRange(list.Vertices.AsSpan(item.vertexStart, item.vertexCount).ToArray());
            }
        }
        return all.ToArray();
    }

    private Run Play(int offsetMs, bool solve, double seconds, Action? afterFrame = null)
    {
        Runtime.Reset();
        // A fresh mixer for each run, so both start from the same sample.
        var mixer = new AudioEngine();
        mixer.SetDevice(new OfflineRenderer());
        AudioSystem.Install(mixer, followFrameClock: true);
        EngineLog.Handler = Log;
        var loop = new HeadlessLoop(1.0 / 50.0);
        Application.PersistentDataPath = Path.Combine(_data, offsetMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The offset saved by an earlier session, as a player has it from the start.
        Directory.CreateDirectory(Application.PersistentDataPath);
        using (FileStream file = File.Create(Path.Combine(Application.PersistentDataPath, "Settings.dat")))
        {
            ServiceRig.Asset<FileManagerObfuscator>().WriteFile(file, $"{{\"muted\":false,\"visualOffsetMs\":{offsetMs}}}");
        }
        Solution solution = LevelSolutionTests.StartAt(Level, Application.PersistentDataPath);
        Assert.True(loop.RunUntil(() => SceneManager.GetActiveScene().Name == LevelStart.SceneOf(Level) && GameMenu.Instance is not null, 60 * 20));
        Assert.Equal(offsetMs / 1000.0, PhysicsManager.VisualOffset, 9);
        var tap = new Tap();
        AudioSystem.Engine.Tap = tap;
        SolutionPlayer? player = solve ? new SolutionPlayer(solution, LevelStart.SceneOf(Level)).Install() : null;
        var run = new Run(tap.Samples);
        double end = Time.UnscaledTimeAsDouble + seconds;
        while (Time.UnscaledTimeAsDouble < end && player is not { Result: not SolutionPlayer.Outcome.Running })
        {
            loop.Frame();
            var frame = new Frame(PhysicsManager.FrameClock, PhysicsManager.FixedClock, AudioTime.DspTime, Runtime.FindObjectsOfType<Ball>().OrderBy(b => b.Name, StringComparer.Ordinal).Select(b => b.Transform.Position).ToArray());
            run.Frames.Add(frame);
            afterFrame?.Invoke();
        }
        AudioSystem.Engine.Tap = null;
        run.Outcome = player?.Result ?? SolutionPlayer.Outcome.Running;
        return run;
    }

    public override void Dispose()
    {
        base.Dispose();
        PhysicsManager.VisualOffset = 0;
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    // Clock: the board clock of the frame; Placed: the clock of the last physics step, where the balls were put.
    private readonly record struct Frame(double Clock, double Placed, double Dsp, Vector3[] Balls);

    private sealed class Run(List<float> sound)
    {
        public List<float> Sound { get; } = sound;

        public List<Frame> Frames { get; } = new();

        public SolutionPlayer.Outcome Outcome { get; set; }
    }

    private sealed class Tap : IAudioTap
    {
        public List<float> Samples { get; } = new();

        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            foreach (float s in interleavedStereo)
            {
                Samples.Add(s);
            }
        }
    }
}
