using System;

namespace Tami.Engine.Rendering;

[Serializable]
public struct GradientAlphaKey : IGradientKey
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public float alpha;
    public float time;
#pragma warning restore IDE1006, CA1051

    readonly float IGradientKey.Time => time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
