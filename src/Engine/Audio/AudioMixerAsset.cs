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
    public Limit? limiter;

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
            AudioMixerGroup added = mixer.AddGroup(g.name, parent, g.volume);
            if (g.compressor is { } c)
            {
                added.Compressor = c.ratio >= 1f
                    ? new BusCompressor(c.threshold, c.ratio, c.attack, c.release)
                    : throw new ContentException(Where, 0, $"group '{g.name}' has a compressor ratio of {c.ratio}; expected 1 or more");
            }
        }
        foreach (Parameter p in exposed)
        {
            AudioMixerGroup group = mixer.FindGroup(p.group)
                ?? throw new ContentException(Where, 0, $"exposed parameter '{p.name}' names group '{p.group}', which is not declared");
            mixer.ExposeVolume(p.name, group);
        }
        AudioSystem.Engine.AddMixer(mixer);
        if (limiter is not null)
        {
            AudioSystem.Engine.SetLimiter(
                limiter.ceiling <= 0f ? limiter.ceiling : throw new ContentException(Where, 0, $"the limiter's ceiling is {limiter.ceiling} dB; expected 0 or below"),
                limiter.release);
        }
        return mixer;
    }

    /// <summary>A bus of the mixer.</summary>
    [Serializable]
    public sealed class Group
    {
        public string name = string.Empty;
        public string parent = "Master";
        public float volume;
        public Compression? compressor;
    }

    /// <summary>A group's compressor: above the threshold (dB of the bus's RMS) the level rises only by 1/ratio.</summary>
    [Serializable]
    public sealed class Compression
    {
        public float threshold = -20f;
        public float ratio = 2f;
        public float attack = 0.03f;
        public float release = 0.4f;
    }

    /// <summary>The output's peak limiter: ceiling in dB of true peak, release in seconds.</summary>
    [Serializable]
    public sealed class Limit
    {
        public float ceiling = -1f;
        public float release = 0.1f;
    }

    /// <summary>A name under which a group's volume (in decibels) is read and set.</summary>
    [Serializable]
    public sealed class Parameter
    {
        public string name = string.Empty;
        public string group = string.Empty;
    }
}
