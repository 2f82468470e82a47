using System;
using System.Collections.Generic;

namespace Tami.Engine.Audio;

/// <summary>
/// A tree of groups under a master group, with named exposed parameters that address group
/// volumes in decibels. Attach it to an engine with <see cref="AudioEngine.AddMixer"/>; groups
/// can be added before or after that.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, float masterVolumeDb = 0f)
    {
        Name = name;
        Master = new AudioMixerGroup("Master", this, null, masterVolumeDb);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, each after its parent.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    internal AudioEngine? Engine { get; set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent}' does not belong to mixer '{Name}'", nameof(parent));
        }
        var group = new AudioMixerGroup(name, this, parent, volumeDb);
        _groups.Add(group);
        Engine?.RebuildGraph();
        return group;
    }

    /// <summary>The first group with this name, or none.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].Name == name)
            {
                return _groups[i];
            }
        }
        return null;
    }

    /// <summary>Makes <paramref name="group"/>'s volume reachable as <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group}' does not belong to mixer '{Name}'", nameof(group));
        }
        _parameters[parameter] = group;
    }

    /// <summary>Overrides the parameter's value; false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            return false;
        }
        group.SetOverride(value);
        return true;
    }

    /// <summary>The parameter's value in force (its override, else the authored value).</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (!_parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            value = 0f;
            return false;
        }
        value = group.EffectiveVolumeDb;
        return true;
    }

    /// <summary>Drops the override so the authored value applies again.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            return false;
        }
        group.SetOverride(null);
        return true;
    }

    public override string ToString() => Name;
}
