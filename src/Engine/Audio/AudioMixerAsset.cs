using System;
using Tami.Engine.Content;
using Tami.Engine.Objects;

namespace Tami.Engine.Audio;

/// <summary>
/// A mixer written as content: groups under the master group (each after its parent) and the
/// exposed parameters that name group volumes. The mixer is built on first use and plays through
/// the engine installed at that moment.
/// </summary>
public sealed class AudioMixerAsset : DataAsset
{
    public float masterVolume;
    public Group[] groups = Array.Empty<Group>();
    public Parameter[] exposed = Array.Empty<Parameter>();

    private AudioMixer? _mixer;

    public AudioMixer Mixer => _mixer ??= Build();

    private string Where => AssetPath.Length > 0 ? "content/" + AssetPath + ".yaml" : $"mixer '{Name}'";

    private AudioMixer Build()
    {
        var mixer = new AudioMixer(Name, masterVolume);
        foreach (Group g in groups)
        {
            AudioMixerGroup parent = mixer.FindGroup(g.parent)
                ?? throw new ContentException(Where, 0, $"group '{g.name}' names parent '{g.parent}', which is not declared before it");
            if (mixer.FindGroup(g.name) is not null)
            {
                throw new ContentException(Where, 0, $"group '{g.name}' is declared twice");
            }
            mixer.AddGroup(g.name, parent, g.volume);
        }
        foreach (Parameter p in exposed)
        {
            AudioMixerGroup group = mixer.FindGroup(p.group)
                ?? throw new ContentException(Where, 0, $"exposed parameter '{p.name}' names group '{p.group}', which is not declared");
            mixer.ExposeVolume(p.name, group);
        }
        AudioSystem.Engine.AddMixer(mixer);
        return mixer;
    }

    /// <summary>A bus of the mixer.</summary>
    [Serializable]
    public sealed class Group
    {
        public string name = string.Empty;
        public string parent = "Master";
        public float volume;
    }

    /// <summary>A name under which a group's volume (in decibels) is read and set.</summary>
    [Serializable]
    public sealed class Parameter
    {
        public string name = string.Empty;
        public string group = string.Empty;
    }
}
