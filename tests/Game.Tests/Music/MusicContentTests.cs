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
        Assert.Equal(new[] { "Music", "Ambience" }, System.Array.ConvertAll(sequencers, s => s.audioGroup!.Name));
        Assert.All(sequencers, s => Assert.Same(mixer, s.audioGroup!.Mixer));
        foreach (string parameter in new[] { "Master Volume", "MusicVolume", "AmbienceVolume", "VideoVolume" })
        {
            Assert.True(mixer.GetFloat(parameter, out _), parameter);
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
