using System;
using System.Collections.Generic;

namespace Tami.Bench.Audio;

/// <summary>
/// The sounds of a busy level, as the game would request them: emissions on every beat, many
/// block hits on the half-beat collision grid, goal hits a half unit later, each requested some
/// time before it is due, plus sounds played "now" for the player's own actions.
/// </summary>
internal static class BusyBoard
{
    public const double Beat = 0.5;

    public static List<Request> Build(double seconds, int seed)
    {
        var random = new Random(seed);
        var requests = new List<Request>();
        for (double t = 1.0; t < seconds - 2; t += Beat / 2)
        {
            bool onBeat = Math.Abs(t / Beat - Math.Round(t / Beat)) < 1e-9;
            if (onBeat)
            {
                requests.Add(Ahead(random, t, Sound.Emission, 0));
            }
            // Around a dozen blocks are hit on every half beat, on the notes of the level's chord.
            int hits = 8 + random.Next(9);
            for (int h = 0; h < hits; h++)
            {
                requests.Add(Ahead(random, t, Sound.BlockHit, random.Next(6)));
            }
            if (random.NextDouble() < 0.3)
            {
                requests.Add(Ahead(random, t + Beat / 2, Sound.Goal, 0));
            }
            if (random.NextDouble() < 0.15)
            {
                // A turn or slide started by the player, heard at once.
                requests.Add(new Request(t + random.NextDouble() * Beat / 2, double.NaN, Sound.Action, random.Next(3)));
            }
        }
        requests.Sort((a, b) => a.RequestedAt.CompareTo(b.RequestedAt));
        return requests;
    }

    // Collisions are predicted between a few frames and about a beat before they happen. Half the
    // sounds are moved off the grid by an arbitrary fraction of a frame or more, so the starts fall
    // anywhere inside their blocks and every rounding case is met.
    private static Request Ahead(Random random, double at, Sound sound, int variant)
    {
        if (random.Next(2) == 0)
        {
            at += random.NextDouble() * 0.01;
        }
        return new(at - 0.03 - random.NextDouble() * 0.37, at, sound, variant);
    }

    public enum Sound
    {
        Emission,
        BlockHit,
        Goal,
        Action,
    }

    /// <summary>A sound asked for at <see cref="RequestedAt"/> (frame time) to start at DSP time <see cref="StartAt"/> (NaN: now).</summary>
    public readonly record struct Request(double RequestedAt, double StartAt, Sound Kind, int Variant);
}
