using System;
using System.Runtime.CompilerServices;

namespace Tami.Engine.Audio;

/// <summary>
/// The output bus's look-ahead peak limiter. The detector estimates the peak between samples with a
/// 4× windowed-sinc reconstruction; the gain is the running minimum of the required gains over the
/// look-ahead, recovering exponentially, then averaged over the same span, so it has reached every
/// peak's gain by the time that peak leaves the delay line and never steps. Audio thread only; all
/// state is allocated when it is made.
/// </summary>
internal sealed class MasterLimiter
{
    public const int LookAhead = 64;
    private const int Phases = 4;
    private const int HalfTaps = 4;
    private const int Taps = 2 * HalfTaps;

    /// <summary>Frames between a sample entering and leaving the limiter.</summary>
    public const int DelayFrames = HalfTaps + LookAhead - 1;

    // Reconstruction keeps a little under the ceiling, for what a 4-phase estimate can miss.
    private const float DetectorMargin = 0.97f;

    private static readonly float[][] Interpolators = BuildInterpolators();

    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _history = new float[2 * Taps];
    private readonly float[] _delay = new float[2 * DelayFrames];
    private readonly float[] _hold = new float[LookAhead];
    private readonly float[] _smooth = new float[LookAhead];
    private int _delayAt;
    private int _ringAt;
    private float _released = 1f;
    private double _sum = LookAhead;

    public MasterLimiter(float ceilingDb, float releaseSeconds, int sampleRate)
    {
        _ceiling = Decibels.ToGain(ceilingDb) * DetectorMargin;
        _release = (float)Math.Exp(-1.0 / (Math.Max(0.001f, releaseSeconds) * sampleRate));
        Array.Fill(_hold, 1f);
        Array.Fill(_smooth, 1f);
    }

    /// <summary>The lowest gain applied so far, for tests and measurement.</summary>
    public float LowestGain { get; private set; } = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        int delayFrames = _delay.Length / 2;
        for (int n = 0; n < frames; n++)
        {
            float l = interleaved[2 * n];
            float r = interleaved[2 * n + 1];
            Array.Copy(_history, 2, _history, 0, _history.Length - 2);
            _history[^2] = l;
            _history[^1] = r;
            float required = Required(Peak());

            // Hold the lowest requirement over the look-ahead; let the hold recover slowly after it.
            _hold[_ringAt] = required;
            float held = required;
            for (int k = 0; k < LookAhead; k++)
            {
                held = Math.Min(held, _hold[k]);
            }
            _released = Math.Min(held, 1f - (1f - _released) * _release);
            _sum += _released - _smooth[_ringAt];
            _smooth[_ringAt] = _released;
            _ringAt = _ringAt + 1 == LookAhead ? 0 : _ringAt + 1;
            float gain = (float)Math.Min(1.0, _sum / LookAhead);
            LowestGain = Math.Min(LowestGain, gain);

            // The sample the detector looked at HalfTaps ago, LookAhead − 1 frames further back.
            int at = 2 * _delayAt;
            float outL = _delay[at];
            float outR = _delay[at + 1];
            _delay[at] = l;
            _delay[at + 1] = r;
            _delayAt = _delayAt + 1 == delayFrames ? 0 : _delayAt + 1;
            interleaved[2 * n] = outL * gain;
            interleaved[2 * n + 1] = outR * gain;
        }
        // Rounding in the running sum must not creep up over hours.
        if (_ringAt == 0)
        {
            double exact = 0;
            for (int k = 0; k < LookAhead; k++)
            {
                exact += _smooth[k];
            }
            _sum = exact;
        }
    }

    private float Required(float peak) => peak > _ceiling ? _ceiling / peak : 1f;

    /// <summary>The largest magnitude on or between the two samples at the middle of the history.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private float Peak()
    {
        float peak = 0f;
        for (int c = 0; c < 2; c++)
        {
            peak = Math.Max(peak, Math.Abs(_history[2 * (HalfTaps - 1) + c]));
            for (int p = 1; p < Phases; p++)
            {
                float[] h = Interpolators[p];
                float y = 0f;
                for (int k = 0; k < Taps; k++)
                {
                    y += _history[2 * k + c] * h[k];
                }
                peak = Math.Max(peak, Math.Abs(y));
            }
        }
        return peak;
    }

    /// <summary>Values at p/4 of the way from history sample HalfTaps − 1 to HalfTaps.</summary>
    private static float[][] BuildInterpolators()
    {
        var phases = new float[Phases][];
        for (int p = 0; p < Phases; p++)
        {
            var h = new float[Taps];
            double frac = p / (double)Phases;
            for (int k = 0; k < Taps; k++)
            {
                double t = k - (HalfTaps - 1) - frac;
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double window = 0.5 * (1 + Math.Cos(Math.PI * t / (HalfTaps + 0.5)));
                h[k] = (float)(sinc * window);
            }
            phases[p] = h;
        }
        return phases;
    }
}
