using System;

namespace Tami.Game.Board;

public sealed partial class Slider
{
    /// <summary>The slide in progress: where along the rail it began and where it should end.</summary>
    public readonly record struct SlideStats(float Start, float Target)
    {
        public int Direction => MathF.Abs(Start - Target) <= 0.1f ? 0 : Start < Target ? 1 : -1;

        public float Progress(float p) =>
            MathF.Abs(Start - Target) <= 0.1f ? 1f : Math.Clamp((p - Start) / (Target - Start), 0f, 1f);
    }
}
