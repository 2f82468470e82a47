using System;

namespace Tami.Engine.Rendering;

[Serializable]
public struct GradientAlphaKey : IGradientKey
{
    public float alpha;
    public float time;

    readonly float IGradientKey.Time => time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
