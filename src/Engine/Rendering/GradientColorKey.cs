using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

[Serializable]
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    readonly float IGradientKey.Time => time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
