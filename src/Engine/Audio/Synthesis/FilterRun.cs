using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>Runs a filter (with its sweep) over a buffer in place.</summary>
internal static class FilterRun
{
    public static void Apply(Span<double> samples, FilterSettings settings, int sampleRate, int from = 0)
    {
        var filter = new StateVariableFilter();
        filter.SetCutoff(settings.Cutoff, settings.Q, sampleRate);
        bool sweeps = settings.SweepTo is not null && settings.SweepTime > 0;
        double ratio = sweeps ? settings.SweepTo!.Value / settings.Cutoff : 1;
        for (int i = from; i < samples.Length; i++)
        {
            if (sweeps && ((i - from) & 15) == 0)
            {
                double x = Math.Min(1, (i - from) / (settings.SweepTime * sampleRate));
                filter.SetCutoff(settings.Cutoff * Math.Pow(ratio, x), settings.Q, sampleRate);
            }
            samples[i] = filter.Process(samples[i], settings.Type);
        }
    }
}
