using System;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

[Serializable]
public struct GradientColorKey : IGradientKey
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public Color color;
    public float time;
#pragma warning restore IDE1006, CA1051

    readonly float IGradientKey.Time => time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
