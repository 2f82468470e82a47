using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>A colour at a time; colour tracks blend linearly between keys.</summary>
[Serializable]
public struct ColorKey
{
    public float time;
    public Color color;
}
