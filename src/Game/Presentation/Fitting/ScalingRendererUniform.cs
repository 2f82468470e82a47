using System;
using System.Numerics;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Scales a renderer by one factor: covering the screen (<see cref="expand"/>) or fitting inside it.</summary>
public sealed class ScalingRendererUniform : ScalingRenderer
{
    public bool expand = true;

    public override Vector2 CalculateScaleFactors(float aspectRatio)
    {
        Vector2 f = base.CalculateScaleFactors(aspectRatio);
        float k = expand ? MathF.Max(f.X, f.Y) : MathF.Min(f.X, f.Y);
        return new Vector2(k, k);
    }
}
