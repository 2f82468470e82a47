using System;

namespace Tami.Game.Board;

public sealed partial class Slider
{
    /// <summary>The slide in progress: where along the rail it began and where it should end.</summary>
    public readonly record struct SlideStats(float start, float target)
    {
        public int Direction => MathF.Abs(start - target) <= 0.1f ? 0 : start < target ? 1 : -1;

        public float Progress(float p) =>
            MathF.Abs(start - target) <= 0.1f ? 1f : Math.Clamp((p - start) / (target - start), 0f, 1f);
    }
}
