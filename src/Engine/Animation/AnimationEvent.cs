using System;

namespace Tami.Engine.Animation;

/// <summary>
/// A call made when the play head reaches <see cref="time"/> (seconds into the motion): the method named
/// <see cref="function"/> on every behaviour of the animator's object that has one. The method takes no
/// argument or one float, int or string, which receives the matching parameter.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string function = string.Empty;
    public float floatParameter;
    public int intParameter;
    public string stringParameter = string.Empty;

    /// <summary>Line in its content file, when the loader recorded it; 0 otherwise.</summary>
    [NonSerialized]
    internal int line;
}
