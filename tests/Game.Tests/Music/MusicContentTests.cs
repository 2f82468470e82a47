using System.IO;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Tami.Engine.Objects;
using Tami.Game.Flow;
using Tami.Game.Music;
using Tami.Game.Rhythm;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Music;

/// <summary>The authored music: scores on the rhythm settings' grid, and the names the manager, the machine and the mixer must share.</summary>
public sealed class MusicContentTests : ContentScenario
{
    [Fact]
    public void EveryScoreIsAtTheRhythmTempoAndEverySectionRendersToWholeBars()
    {
        Metronome metronome = RhythmMetronome();
        string folder = Path.Combine(Loader.Root, "music");
        var library = new ScoreLibrary(48000, null, Path.Combine(folder, "instruments"), Path.Combine(Loader.Root, "sounds"));
        string[] files = Directory.GetFiles(folder, "*.yaml");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            Score score = library.Load(file);
            Assert.True(score.Tempo == metronome.BPM && score.BeatsPerBar == metronome.BeatsPerBar, $"{score.Name} is at {score.Tempo} BPM in {score.BeatsPerBar}");
            AudioClip[] clips = library.Clips(file);
            for (int i = 0; i < clips.Length; i++)
            {
                Assert.Equal(metronome.GetBarSamples(48000, score.Sections[i].Bars), clips[i].Samples);
            }
        }
    }

    [Fact]
    public void TheManagersPartsTheMachinesTriggersAndTheMixersParametersMatch()
    {
        GameObject music = EngineObject.Instantiate(Loader.LoadTemplate("templates/Music"));
        MusicManager manager = music.GetComponent<MusicManager>()!;
        AnimatorController controller = manager.musicStateMachine!.controller!;
        foreach ((string prefix, MusicPartNamed?[] parts) in new[]
        {
            ("Music ", manager.levelMusic), ("Ambience ", manager.levelAmbience), ("Ambience ", manager.intermissionAmbience),
        })
        {
            Assert.True(controller.IndexOfParameter(NameHash.Of(prefix + "Off")) >= 0, prefix + "Off");
            foreach (MusicPartNamed? part in parts)
            {
                Assert.True(part == null || controller.IndexOfParameter(NameHash.Of(prefix + part.partName)) >= 0, $"no trigger for {prefix}{part?.partName}");
                Assert.True(part == null || part.audioClip is not null, $"{part?.Name} has no clip");
            }
        }

        // The scene list's levels and intermissions all have entries.
        SceneList list = Loader.LoadAsset<SceneList>("services/SceneList");
        foreach (string scene in list.sceneNames)
        {
            Assert.True(SceneExtensions.GetLevelNumber(scene) < manager.levelMusic.Length, scene);
            Assert.True(SceneExtensions.GetLevelNumber(scene) < manager.levelAmbience.Length, scene);
            Assert.True(SceneExtensions.GetIntermissionNumber(scene) < manager.intermissionAmbience.Length, scene);
        }

        AudioMixer mixer = Loader.LoadAsset<AudioMixerAsset>("audio/Mixer").Mixer;
        MusicSequencer[] sequencers = manager.musicStateMachine.GetBehaviours<MusicSequencer>();
        // The intensity layer plays through the music's group, so that turning the music off silences it too.
        Assert.Equal(new[] { "Music", "Ambience", "Music" }, System.Array.ConvertAll(sequencers, s => s.audioGroup!.Name));
        MusicIntensity intensity = music.GetComponent<MusicIntensity>()!;
        Assert.Same(manager.musicStateMachine, intensity.musicStateMachine);
        Assert.NotEmpty(intensity.stageParts);
        foreach (string part in (string[])[.. intensity.stageParts, MusicManager.OFF])
        {
            Assert.True(controller.IndexOfParameter(NameHash.Of(MusicIntensity.LIFT_PREFIX + part)) >= 0, "no trigger for Lift " + part);
        }
        Assert.All(sequencers, s => Assert.Same(mixer, s.audioGroup!.Mixer));
        foreach (string parameter in new[] { "Master Volume", "MusicVolume", "AmbienceVolume", "VideoVolume" })
        {
            Assert.True(mixer.GetFloat(parameter, out _), parameter);
        }
    }

    [Fact]
    public void EveryNoteIsInCMajorAndTheLiftKeepsToThePentatonicThatSitsOverEveryChord()
    {
        string folder = Path.Combine(Loader.Root, "music");
        var library = new ScoreLibrary(48000, null, Path.Combine(folder, "instruments"), Path.Combine(Loader.Root, "sounds"));
        int[] major = { 0, 2, 4, 5, 7, 9, 11 };
        int[] pentatonic = { 0, 2, 4, 7, 9 };
        foreach (string file in Directory.GetFiles(folder, "*.yaml"))
        {
            Score score = library.Load(file);
            int[] scale = score.Name == "Lift" ? pentatonic : major;
            foreach (ScoreSection section in score.Sections)
            {
                foreach (ScoreTrack track in section.Tracks)
                {
                    foreach (ScoreNote note in track.Notes)
                    {
                        int pitch = note.Pitch + track.Instrument.Transpose;
                        Assert.True(System.Array.IndexOf(scale, pitch % 12) >= 0, $"{score.Name}#{section.Name}: {track.Instrument.Name} plays MIDI {pitch} at beat {note.Beat}");
                    }
                }
            }
        }
    }

    [Fact]
    public void EverySectionSoundsAndEveryLoopJoinsItselfWithoutAStep()
    {
        // Rendered for real (the clips the library hands out are deferred); half rate keeps it quick.
        const int rate = 24000;
        string folder = Path.Combine(Loader.Root, "music");
        var library = new ScoreLibrary(rate, null, Path.Combine(folder, "instruments"), Path.Combine(Loader.Root, "sounds"));
        foreach (string file in Directory.GetFiles(folder, "*.yaml"))
        {
            Score score = library.Load(file);
            AudioClip[] clips = ScoreRenderer.Render(score, rate);
            for (int s = 0; s < clips.Length; s++)
            {
                string name = $"{score.Name}#{score.Sections[s].Name}";
                var data = new float[clips[s].Samples * clips[s].Channels];
                clips[s].GetData(data, 0);
                double energy = 0;
                float largestStep = 0;
                for (int i = 0; i < data.Length; i++)
                {
                    Assert.True(float.IsFinite(data[i]), $"{name}: sample {i} is {data[i]}");
                    energy += data[i] * (double)data[i];
                    if (i >= 2)
                    {
                        largestStep = System.Math.Max(largestStep, System.Math.Abs(data[i] - data[i - 2]));
                    }
                }
                double rmsDb = 10 * System.Math.Log10(energy / data.Length + 1e-30);
                Assert.True(rmsDb > -45, $"{name} is all but silent ({rmsDb:F1} dBFS RMS)");
                if (score.Sections[s].Loop)
                {
                    for (int c = 0; c < 2; c++)
                    {
                        float seam = System.Math.Abs(data[c] - data[data.Length - 2 + c]);
                        Assert.True(seam <= largestStep, $"{name}: the loop point steps by {seam}, more than any step inside ({largestStep})");
                    }
                }
            }
        }
    }

    /// <summary>The metronome of the game's rhythm settings asset, or the defaults while there is none.</summary>
    private Metronome RhythmMetronome()
    {
        foreach (string file in Directory.GetFiles(Loader.Root, "*.yaml", SearchOption.AllDirectories))
        {
            if (File.ReadAllText(file).Contains("type: RhythmConfig", System.StringComparison.Ordinal))
            {
                string path = Path.GetRelativePath(Loader.Root, file).Replace('\\', '/')[..^".yaml".Length];
                return Loader.LoadAsset<RhythmConfig>(path).metronome;
            }
        }
        return new Metronome();
    }
}
