using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Bench.Music;

/// <summary>
/// The opening milliseconds of every clip the board's sound assets name ("mallet@D5", "turn"),
/// rendered from the recipes: a detected onset is placed to the frame by finding which of them it
/// is and where it lines up best (normalised cross-correlation of the second difference, which
/// leaves the pads and bass under it out).
/// </summary>
internal sealed partial class OnsetTemplates
{
    private const int Length = 480;
    private const int Search = 480;
    private const double Accept = 0.7;

    private readonly List<(string Name, double[] Shape)> _templates = new();

    public OnsetTemplates(string content, int rate)
    {
        SoundBank bank = SoundBank.Load(Path.Combine(content, "sounds"), rate);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(Path.Combine(content, "sfx"), "*.yaml", SearchOption.AllDirectories))
        {
            foreach (Match m in ClipName().Matches(File.ReadAllText(file)))
            {
                names.Add(m.Groups[1].Value);
            }
        }
        foreach (string name in names)
        {
            AudioClip clip;
            try
            {
                clip = bank.Resolve(name);
            }
            catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
            {
                continue;
            }
            var data = new float[clip.Samples * clip.Channels];
            clip.GetData(data, 0);
            float[] mono = CaptureAnalysis.Mono(data, clip.Channels);
            double[] shape = Bend(mono, 0, Math.Min(Length, mono.Length));
            if (Normalise(shape) > 0)
            {
                _templates.Add((name, shape));
            }
        }
    }

    public int Count => _templates.Count;

    /// <summary>The frame where the best-matching sound starts near <paramref name="onset"/>, or −1 when none matches well.</summary>
    public long Place(float[] mono, long onset, out string name, out double score)
    {
        name = string.Empty;
        score = 0;
        long best = -1;
        int from = (int)Math.Max(2, onset - Search);
        int to = (int)Math.Min(mono.Length - Length - 1, onset + Search);
        if (to <= from)
        {
            return -1;
        }
        double[] signal = Bend(mono, from, to - from + Length);
        // Running energy of the signal windows, for the normalisation at every lag.
        var energy = new double[signal.Length + 1];
        for (int i = 0; i < signal.Length; i++)
        {
            energy[i + 1] = energy[i] + (signal[i] * signal[i]);
        }
        foreach ((string template, double[] shape) in _templates)
        {
            for (int lag = 0; lag + shape.Length <= signal.Length; lag++)
            {
                double norm = energy[lag + shape.Length] - energy[lag];
                if (norm <= 1e-12)
                {
                    continue;
                }
                double dot = 0;
                for (int i = 0; i < shape.Length; i++)
                {
                    dot += signal[lag + i] * shape[i];
                }
                double c = dot / Math.Sqrt(norm);
                if (c > score)
                {
                    score = c;
                    best = from + lag;
                    name = template;
                }
            }
        }
        return score >= Accept ? best : -1;
    }

    private static double[] Bend(float[] x, int from, int count)
    {
        var d = new double[count];
        for (int i = 0; i < count; i++)
        {
            int k = from + i;
            d[i] = k >= 2 ? x[k] - (2.0 * x[k - 1]) + x[k - 2] : x[k];
        }
        return d;
    }

    private static double Normalise(double[] v)
    {
        double sum = 0;
        foreach (double x in v)
        {
            sum += x * x;
        }
        double n = Math.Sqrt(sum);
        for (int i = 0; i < v.Length && n > 0; i++)
        {
            v[i] /= n;
        }
        return n;
    }

    [GeneratedRegex(@"clip:\s*([A-Za-z][\w-]*(?:@[A-G][#b]?-?\d|@\d+)?)")]
    private static partial Regex ClipName();
}
