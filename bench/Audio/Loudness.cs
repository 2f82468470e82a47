using System;
using System.Collections.Generic;

namespace Tami.Bench.Audio;

/// <summary>
/// Programme loudness of a stereo signal: K-weighted, 400 ms blocks every 100 ms, an absolute gate
/// at −70 LUFS and a relative one 10 LU under the ungated mean; true peak from a 4× oversampled
/// reconstruction; samples at or above full scale.
/// </summary>
internal static class Loudness
{
    private const int Oversampling = 4;
    private const int HalfTaps = 12;

    public static double IntegratedLufs(float[] interleaved, int rate)
    {
        double[] l = KWeighted(interleaved, 0, rate);
        double[] r = KWeighted(interleaved, 1, rate);
        int block = (int)(0.4 * rate);
        int step = (int)(0.1 * rate);
        var powers = new List<double>();
        for (int start = 0; start + block <= l.Length; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++)
            {
                sum += l[i] * l[i] + r[i] * r[i];
            }
            powers.Add(sum / block);
        }
        double absolute = Gate(powers, Power(-70));
        if (double.IsNegativeInfinity(absolute))
        {
            return absolute;
        }
        return Gate(powers, Math.Max(Power(-70), Power(absolute - 10)));
    }

    /// <summary>The highest reconstructed sample of either channel, in dB relative to full scale.</summary>
    public static double TruePeakDb(float[] interleaved)
    {
        double[][] phases = Phases();
        double peak = 0;
        int frames = interleaved.Length / 2;
        for (int c = 0; c < 2; c++)
        {
            for (int n = 0; n < frames; n++)
            {
                peak = Math.Max(peak, Math.Abs(interleaved[2 * n + c]));
                for (int p = 1; p < Oversampling; p++)
                {
                    double[] h = phases[p];
                    double y = 0;
                    for (int k = -HalfTaps + 1; k <= HalfTaps; k++)
                    {
                        int at = n + k;
                        if (at >= 0 && at < frames)
                        {
                            y += interleaved[2 * at + c] * h[k + HalfTaps - 1];
                        }
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
            }
        }
        return 20 * Math.Log10(Math.Max(peak, 1e-12));
    }

    public static long Clipped(float[] interleaved)
    {
        long n = 0;
        foreach (float s in interleaved)
        {
            if (!(Math.Abs(s) < 1f))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Left minus right RMS in dB.</summary>
    public static double BalanceDb(float[] interleaved)
    {
        double l = 0;
        double r = 0;
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            l += interleaved[i] * (double)interleaved[i];
            r += interleaved[i + 1] * (double)interleaved[i + 1];
        }
        return 10 * Math.Log10(Math.Max(l, 1e-30) / Math.Max(r, 1e-30));
    }

    private static double Power(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private static double Gate(List<double> powers, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in powers)
        {
            if (p > threshold)
            {
                sum += p;
                count++;
            }
        }
        return count == 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(sum / count);
    }

    private static double[] KWeighted(float[] interleaved, int channel, int rate)
    {
        var x = new double[interleaved.Length / 2];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = interleaved[2 * i + channel];
        }
        // High shelf (+4 dB above about 1.7 kHz), then the high-pass near 38 Hz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        Biquad(x, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return x;
    }

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }

    /// <summary>Windowed-sinc interpolators for the fractional positions p/4 between two samples.</summary>
    private static double[][] Phases()
    {
        var phases = new double[Oversampling][];
        for (int p = 0; p < Oversampling; p++)
        {
            double frac = p / (double)Oversampling;
            var h = new double[2 * HalfTaps];
            for (int k = -HalfTaps + 1; k <= HalfTaps; k++)
            {
                double t = k - frac;
                double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 * (1 + Math.Cos(Math.PI * t / (HalfTaps + 1)));
                h[k + HalfTaps - 1] = sinc * w;
            }
            phases[p] = h;
        }
        return phases;
    }
}
