using System;
using Tami.Engine.Audio;

namespace Tami.Engine.Tests.Audio;

/// <summary>An engine on the offline renderer, with helpers to render and inspect the output.</summary>
internal sealed class OfflineRig : IDisposable
{
    public OfflineRig(AudioConfiguration? configuration = null)
    {
        Engine = new AudioEngine(configuration ?? AudioConfiguration.Default);
        Renderer = new OfflineRenderer();
        Engine.SetDevice(Renderer);
    }

    public AudioEngine Engine { get; }

    public OfflineRenderer Renderer { get; }

    public int Rate => Engine.SampleRate;

    public int Block => Engine.BlockSize;

    /// <summary>A mono clip of constant value: the first and last sounding frames are easy to find.</summary>
    public static AudioClip Constant(int frames, float value = 1f, int rate = 48000)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Wrap("constant", data, 1, rate);
    }

    /// <summary>Renders <paramref name="blocks"/> blocks and returns the left channel.</summary>
    public float[] RenderLeft(int blocks)
    {
        var stereo = new float[blocks * Block * 2];
        Renderer.Render(stereo);
        var left = new float[blocks * Block];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
        }
        return left;
    }

    public static int FirstNonZero(float[] samples, int from = 0)
    {
        for (int i = from; i < samples.Length; i++)
        {
            if (samples[i] != 0f)
            {
                return i;
            }
        }
        return -1;
    }

    public static int LastNonZero(float[] samples)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
        {
            if (samples[i] != 0f)
            {
                return i;
            }
        }
        return -1;
    }

    public void Dispose() => Engine.Dispose();
}
