using System;
using System.Collections.Generic;
using System.Linq;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Engine.Video;
using Tami.Game.Flow;
using Tami.Game.Presentation.Video;
using Tami.Game.Tests.Presentation.Video;
using Tami.Game.Tests.Scenarios;
using Xunit;
using State = Tami.Game.Flow.SceneTransition.State;

namespace Tami.Game.Tests.Flow;

public sealed class SceneTransitionTests : FlowScenario
{
    [Fact]
    public void APassageRunsItsStagesInOrderOnUnscaledTime()
    {
        Boot();
        SceneTransition transition = Transition;
        int started = 0, done = 0;
        transition.transitionStarted.Listeners += () => started++;
        transition.transitionDone.Listeners += () => done++;
        Time.TimeScale = 0f;

        float from = transition.Pan.Rest.X;
        transition.ToNext(false);
        var stages = new List<(State Stage, float Since)>();
        var xs = new List<float>();
        float begun = Time.UnscaledTime;
        Record(stages, xs, begun);

        Assert.Equal(new[] { State.Out, State.Prepare, State.Load, State.Loaded, State.In, State.None }, stages.ConvertAll(s => s.Stage));
        Assert.InRange(stages[1].Since, 0.999f, 1.05f);
        Assert.InRange(stages[2].Since, 1.999f, 2.05f);
        Assert.Equal(stages[3].Since, stages[4].Since - Loop.FrameTime, 3);
        Assert.Equal((1, 1), (started, done));
        Assert.Equal("Level1", ActiveScene);
        Assert.Equal(transition.Pan.Rest, transition.Transform.Position);
        // Going into a level the camera takes the colour that belongs to the backdrop picked for it.
        var backdrop = Runtime.FindObjectOfType<Tami.Game.Presentation.Fitting.RandomColoredSprite>()!;
        Assert.Equal(backdrop.CurrentColor.ToHex(), transition.GetComponent<Engine.Rendering.Camera>()!.backgroundColor.ToHex());

        // Forwards the camera leaves to the right and comes back from the left, half the margin beyond the view's edge.
        // The title and the level rest at different places, each fitted to its own board.
        float reach = PanReach(transition);
        Assert.Equal(from + reach, Max(xs), 2);
        Assert.Equal(transition.Pan.Rest.X - reach, Min(xs), 1);
    }

    [Fact]
    public void WithReducedMotionTheCameraHoldsStillAndACoverFadesOnThePansOwnStagesAndTimes()
    {
        Boot();
        Tami.Game.Menu.Menu.Instance!.Settings.ReducedMotion = true;
        SceneTransition transition = Transition;
        float rest = transition.Pan.Rest.X;

        transition.ToNext(false);
        var stages = new List<(State Stage, float Since)>();
        var opacity = new List<(State Stage, float Opacity, float X)>();
        State last = transition.MovementState;
        float begun = Time.UnscaledTime;
        stages.Add((last, 0f));
        for (int i = 0; i < 400 && last != State.None; i++)
        {
            Loop.Frame();
            opacity.Add((transition.MovementState, transition.Cover.Opacity, transition.Transform.Position.X));
            if (transition.MovementState != last)
            {
                last = transition.MovementState;
                stages.Add((last, Time.UnscaledTime - begun));
            }
        }

        Assert.Equal(new[] { State.Out, State.Prepare, State.Load, State.Loaded, State.In, State.None }, stages.ConvertAll(s => s.Stage));
        Assert.InRange(stages[1].Since, 0.999f, 1.05f);
        Assert.InRange(stages[2].Since, 1.999f, 2.05f);
        Assert.Equal("Level1", ActiveScene);
        // The camera stays on each board's own resting place: the title's, then the level's.
        Assert.All(opacity, o => Assert.True(o.X == rest || o.X == transition.Pan.Rest.X, $"the camera moved to {o.X} in {o.Stage}"));
        float[] outs = opacity.Where(o => o.Stage == State.Out).Select(o => o.Opacity).ToArray();
        float[] ins = opacity.Where(o => o.Stage == State.In).Select(o => o.Opacity).ToArray();
        Assert.True(outs.Zip(outs.Skip(1)).All(p => p.Second >= p.First) && outs[^1] > 0.9f, "the cover fades in on the way out");
        Assert.All(opacity.Where(o => o.Stage is State.Prepare or State.Load), o => Assert.Equal(1f, o.Opacity));
        Assert.True(ins.Zip(ins.Skip(1)).All(p => p.Second <= p.First) && ins[0] > 0.9f, "the cover fades out on the way in");
        Assert.Equal(0f, transition.Cover.Opacity);
    }

    [Theory]
    [InlineData(true, "Level3", "3")]
    [InlineData(false, "Level1", "1")]
    public void ThePanLeavesTheWayOfTravelAndReturnsFromTheOtherSideShowingTheComingNumber(bool forward, string expected, string number)
    {
        Boot();
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level2"), false);
        RunUntilIdle();
        var label = Runtime.FindObjectOfType<Tami.Game.Presentation.TransitionPresenter>()!.levelNumber!;
        float from = Transition.Pan.Rest.X;
        if (forward)
        {
            Transition.ToNext(false);
        }
        else
        {
            Transition.ToPrevious(false);
        }
        Assert.Equal((number, true), (label.text, label.Enabled));

        var outs = new List<float>();
        var ins = new List<float>();
        for (int i = 0; i < 400 && Transition.MovementState != State.None; i++)
        {
            State stage = Transition.MovementState;
            Loop.Frame();
            (stage == State.Out ? outs : stage == State.In ? ins : null)?.Add(Transition.Transform.Position.X);
        }
        Assert.Equal(expected, ActiveScene);
        float rest = Transition.Pan.Rest.X;
        float side = PanReach(Transition) * (forward ? 1f : -1f);
        Assert.Equal(from + side, outs[^1], 2);
        Assert.All(outs, x => Assert.True((x - from) * side >= -1e-4f, $"x {x} on the way out"));
        Assert.True((ins[0] - rest) * side < -0.5f * side * side, $"the way in starts at x {ins[0]}");
        Assert.Equal(rest, ins[^1], 3);
    }

    [Fact]
    public void SkipPressesDuringThePanRetargetTheNextLevelsAndDelayTheLoad()
    {
        Boot();
        SceneTransition transition = Transition;
        SceneLoader.LoadScene(3, false);
        RunUntilIdle();

        transition.ToNext(true);
        Assert.Equal((4, "2"), (transition.LoadSceneIndex, transition.LevelNumberText));
        transition.ToNext(false);
        Assert.Equal(4, transition.LoadSceneIndex);

        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Loop.RunFor(0.25);
            transition.ToNext(true);
            shown.Add(transition.LevelNumberText);
        }
        float lastPress = Time.UnscaledTime;
        Assert.Equal(new[] { "3", "4", "5" }, shown);
        Assert.Equal(8, transition.LoadSceneIndex);
        Assert.Equal(State.Out, transition.MovementState);
        Assert.Equal(lastPress + transition.skipLoadDelay, transition.NextStageTime, 4);

        Assert.True(Loop.RunUntil(() => transition.MovementState != State.Out, 200));
        Assert.True(Time.UnscaledTime >= lastPress + transition.skipLoadDelay);
        // Still panning, a further press moves the target on to the next level, past the interlude.
        transition.ToNext(true);
        Assert.Equal(10, transition.LoadSceneIndex);
        RunUntilIdle();
        Assert.Equal("Level6", ActiveScene);
    }

    [Theory]
    [InlineData(3, true, false, "Level2")]
    [InlineData(5, true, false, "Intermission1")]
    [InlineData(5, true, true, "Level4")]
    [InlineData(-2, true, false, "Credits")]
    [InlineData(-1, true, false, "Title")]
    [InlineData(3, false, false, "Title")]
    [InlineData(7, false, true, "Level3")]
    public void ThePassageLeadsToTheNeighbourAndPastEitherEndToTheTitle(int from, bool forward, bool onlyLevel, string expected)
    {
        StartAtMeta();
        // A negative index counts from the end of the build list.
        SceneLoader.LoadScene(from < 0 ? SceneManager.BuildList.Count + from : from, false);
        RunUntilIdle();
        if (forward)
        {
            Transition.ToNext(onlyLevel);
        }
        else
        {
            Transition.ToPrevious(onlyLevel);
        }
        RunUntilIdle();
        Assert.Equal(expected, ActiveScene);
    }

    [Fact]
    public void TheSkipButtonsShowOnlyReachableLevelsAndHideWhileLoading()
    {
        Boot();
        SceneTransition transition = Transition;
        GameObject next = transition.nextButton!, previous = transition.previousButton!;
        transition.ToNext(false);
        Assert.Equal((false, false), (next.ActiveSelf, previous.ActiveSelf));
        RunUntilIdle();
        transition.ToNext(false);
        Assert.Equal((false, true), (next.ActiveSelf, previous.ActiveSelf));
        Assert.True(Loop.RunUntil(() => transition.MovementState == State.Load, 200));
        Assert.Equal((false, false), (next.ActiveSelf, previous.ActiveSelf));
        Assert.True(Loop.RunUntil(() => transition.MovementState == State.In, 200));
        Assert.Equal((false, false), (next.ActiveSelf, previous.ActiveSelf));
        RunUntilIdle();
        Assert.Equal((false, true), (next.ActiveSelf, previous.ActiveSelf));

        transition.ToPrevious(false);
        Assert.Equal((true, false), (next.ActiveSelf, previous.ActiveSelf));
    }

    [Fact]
    public void RestartReturnsToTheTitleWithoutPanningOutOrRecordingProgress()
    {
        Boot();
        Transition.ToNext(false);
        RunUntilIdle();
        Transition.Restart();
        Assert.Equal(State.Load, Transition.MovementState);
        RunUntilIdle();
        Assert.Equal("Title", ActiveScene);
        Assert.Equal(1, SceneLoader.List.Progression.CurrentLevel);

        Transition.RestartScene();
        Assert.True(Transition.IsLoading);
        RunUntilIdle();
        Assert.Equal("Title", ActiveScene);
    }

    [Fact]
    public void ThePassageWaitsInLoadedUntilTheIntermissionFilmReportsThatItPlays()
    {
        using var films = new GatedVideoDecoder();
        VideoSystem.Decoder = films;
        try
        {
            Boot();
            SceneLoader.LoadScene(5, false);
            RunUntilIdle();
            Transition.ToNext(false);
            Assert.True(Loop.RunUntil(() => Transition.MovementState == State.Loaded, 300));
            Loop.Run(10);
            Assert.Equal(State.Loaded, Transition.MovementState);
            Assert.True(Transition.IsLoading);

            // Prepared, the film starts by itself, is held for its authored delay and then reported.
            films.Open();
            VideoPlayerState state = VideoPlayerState.Instance!;
            var player = state.GetComponent<VideoPlayer>()!;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!state.IsPlaying && watch.ElapsedMilliseconds < 5000)
            {
                Assert.Equal(State.Loaded, Transition.MovementState);
                System.Threading.Thread.Sleep(1);
                Loop.Frame();
            }
            Assert.True(state.IsPlaying && player.IsPlaying);
            Loop.Run(1);
            Assert.Equal(State.In, Transition.MovementState);
        }
        finally
        {
            VideoSystem.Decoder = null;
        }
    }

    public static TheoryData<State, bool, bool, bool, float, float, float> FadeCases => new()
    {
        // stage, fromIntro, fromVideo, toVideo: music, ambience, video (p = 0.25, q = 0.75)
        { State.Out, false, false, true, 0.75f, 0.25f, 0f },
        { State.Prepare, false, false, true, 0.75f, 1f, 0f },
        { State.In, false, false, true, 0.75f, 0.25f, 0.25f },
        { State.Out, false, true, false, 0.75f, 0.75f, 0.25f },
        { State.In, false, true, false, 1f, 0.75f, 1f },
        { State.Out, true, false, false, 0.25f, 0.25f, 0.25f },
        { State.Load, true, false, false, 1f, 1f, 1f },
        { State.In, true, false, false, 0f, 0.25f, 1f },
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void FadeParametersFollowTheStageAndTheKindOfPassage(State stage, bool fromIntro, bool fromVideo, bool toVideo, float music, float ambience, float video)
    {
        TransitionFades.FadeParameters(stage, 0.25f, 0.75f, fromIntro, fromVideo, toVideo, out float m, out float a, out float v);
        Assert.Equal((music, ambience, video), (m, a, v));
    }

    [Fact]
    public void APassageIntoAnIntermissionFadesTheMixerAndOneBetweenLevelsLeavesItAlone()
    {
        Boot();
        var mixer = new AudioMixer("Game");
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music", volumeDb: -6f));
        mixer.ExposeVolume("AmbienceVolume", mixer.AddGroup("Ambience"));
        mixer.ExposeVolume("VideoVolume", mixer.AddGroup("Video"));
        SceneTransition transition = Transition;
        transition.Mixer = mixer;
        SceneLoader.LoadScene(4, false);
        RunUntilIdle();

        transition.ToNext(false);
        RunUntilIdle();
        Assert.Equal("Level3", ActiveScene);
        Assert.Equal((-6f, 0f, 0f), Volumes(mixer));

        transition.ToNext(false);
        Loop.RunFor(0.5);
        (float music, float ambience, float video) = Volumes(mixer);
        Assert.InRange(Decibels.ToGain(ambience), 0.45f, 0.55f);
        Assert.InRange(Decibels.ToGain(music), 0.501f * 0.8f, 0.501f * 0.87f);
        Assert.Equal(-80f, video);
        Assert.True(Loop.RunUntil(() => transition.MovementState == State.Prepare, 100));
        Loop.Run(1);
        Assert.Equal(-80f, Volumes(mixer).Ambience);
        Assert.True(Loop.RunUntil(() => transition.MovementState == State.In, 200));
        Loop.RunFor(0.5);
        (music, ambience, video) = Volumes(mixer);
        Assert.InRange(Decibels.ToGain(ambience), 0.45f, 0.55f);
        Assert.InRange(Decibels.ToGain(video), 0.45f, 0.55f);
        Assert.InRange(Decibels.ToGain(music), 0.501f * 0.13f, 0.501f * 0.2f);
        RunUntilIdle();
        Assert.Equal("Intermission1", ActiveScene);
        (music, ambience, video) = Volumes(mixer);
        Assert.True(music < -35f);
        Assert.InRange(ambience, -0.5f, 0f);
        Assert.InRange(video, -0.5f, 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASkipPastTheIntermissionDuringThePanReturnsTheMixerToItsLevelsForGood(bool forward)
    {
        Boot();
        var mixer = new AudioMixer("Game");
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup("Music", volumeDb: -2f));
        mixer.ExposeVolume("AmbienceVolume", mixer.AddGroup("Ambience", volumeDb: -3f));
        mixer.ExposeVolume("VideoVolume", mixer.AddGroup("Video"));
        SceneTransition transition = Transition;
        transition.Mixer = mixer;
        SceneLoader.LoadScene(SceneManager.BuildIndexOf("Level3"), false);
        RunUntilIdle();

        transition.ToNext(false);
        Loop.RunFor(0.5);
        Assert.Equal(-80f, Volumes(mixer).Video);
        if (forward)
        {
            transition.ToNext(true);
        }
        else
        {
            transition.ToPrevious(true);
        }
        RunUntilIdle();
        Assert.Equal(forward ? "Level4" : "Level3", ActiveScene);
        AssertVolumes((-2f, -3f, 0f), Volumes(mixer));

        // The next passage between levels leaves the channels where they belong.
        transition.ToNext(true);
        RunUntilIdle();
        Assert.Equal(forward ? "Level5" : "Level4", ActiveScene);
        AssertVolumes((-2f, -3f, 0f), Volumes(mixer));
    }

    private static void AssertVolumes((float, float, float) expected, (float Music, float Ambience, float Video) actual)
    {
        Assert.Equal(expected.Item1, actual.Music, 2);
        Assert.Equal(expected.Item2, actual.Ambience, 2);
        Assert.Equal(expected.Item3, actual.Video, 2);
    }

    private static float PanReach(SceneTransition transition) =>
        (transition.GetComponent<Engine.Rendering.Camera>()!.WorldRect.Width / 2f) + (transition.visibleFieldWidth / 2f);

    private void Record(List<(State, float)> stages, List<float> xs, float begun)
    {
        State last = Transition.MovementState;
        stages.Add((last, 0f));
        for (int i = 0; i < 400 && last != State.None; i++)
        {
            Loop.Frame();
            xs.Add(Transition.Transform.Position.X);
            if (Transition.MovementState != last)
            {
                last = Transition.MovementState;
                stages.Add((last, Time.UnscaledTime - begun));
            }
        }
    }

    private static (float Music, float Ambience, float Video) Volumes(AudioMixer mixer)
    {
        mixer.GetFloat("MusicVolume", out float m);
        mixer.GetFloat("AmbienceVolume", out float a);
        mixer.GetFloat("VideoVolume", out float v);
        return (m, a, v);
    }

    private static float Max(List<float> values)
    {
        float m = float.MinValue;
        foreach (float v in values)
        {
            m = Math.Max(m, v);
        }
        return m;
    }

    private static float Min(List<float> values)
    {
        float m = float.MaxValue;
        foreach (float v in values)
        {
            m = Math.Min(m, v);
        }
        return m;
    }
}
