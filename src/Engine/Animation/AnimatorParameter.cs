using System;

namespace Tami.Engine.Animation;

/// <summary>A named value of an animator controller; each animator keeps its own copy of the values.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type = AnimatorParameterType.Bool;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    [NonSerialized]
    internal int hash;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;

    public int NameHash => hash;
}
