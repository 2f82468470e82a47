using System;
using System.Runtime.CompilerServices;

namespace Tami.Engine.Audio;

/// <summary>
/// A group's level control: above the threshold the bus is turned down by the ratio, following its
/// RMS level block by block (so a burst of hits pulls it down and it recovers when they thin out),
/// with the gain ramped across each block. Settings are fixed; the state is the audio thread's.
/// </summary>
public sealed class BusCompressor
{
    private float _envelope;
    private float _gain = 1f;

    public BusCompressor(float thresholdDb, float ratio, float attackSeconds = 0.03f, float releaseSeconds = 0.4f)
    {
        if (!(ratio >= 1f) || !float.IsFinite(thresholdDb))
        {
            throw new ArgumentOutOfRangeException(nameof(ratio), ratio, "expected a finite threshold and a ratio of 1 or more");
        }
        ThresholdDb = thresholdDb;
        Ratio = ratio;
        AttackSeconds = Math.Max(0.001f, attackSeconds);
        ReleaseSeconds = Math.Max(0.001f, releaseSeconds);
    }

    public float ThresholdDb { get; }

    public float Ratio { get; }

    public float AttackSeconds { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain reached at the end of the last block (1 while under the threshold).</summary>
    public float Gain => _gain;

    /// <summary>Measures one block of the bus; returns the gains to ramp between across it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    internal (float From, float To) Advance(float[] bus, int samples, int sampleRate)
    {
        double sum = 0;
        for (int i = 0; i < samples; i++)
        {
            sum += bus[i] * bus[i];
        }
        float power = (float)(sum / Math.Max(1, samples));
        float seconds = samples / 2f / sampleRate;
        float time = power > _envelope ? AttackSeconds : ReleaseSeconds;
        _envelope += (power - _envelope) * (1f - MathF.Exp(-seconds / time));
        float levelDb = 10f * MathF.Log10(Math.Max(_envelope, 1e-12f));
        float over = levelDb - ThresholdDb;
        float target = over > 0f ? Decibels.ToGain(-over * (1f - 1f / Ratio)) : 1f;
        float from = _gain;
        _gain = target;
        return (from, target);
    }

    /// <summary>Called when the bus had nothing this block: the level decays as over silence.</summary>
    internal void Idle(int samples, int sampleRate)
    {
        float seconds = samples / 2f / sampleRate;
        _envelope *= MathF.Exp(-seconds / ReleaseSeconds);
        float over = 10f * MathF.Log10(Math.Max(_envelope, 1e-12f)) - ThresholdDb;
        _gain = over > 0f ? Decibels.ToGain(-over * (1f - 1f / Ratio)) : 1f;
    }
}
