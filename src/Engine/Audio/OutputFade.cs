using System;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Tami.Engine.Audio;

/// <summary>
/// The whole output's last moment: asked for on the main thread, applied on the audio thread to
/// every block after the limiter (so the card and the capture hear the same), a raised-cosine
/// fall to silence that starts at the next block mixed and stays silent after it. A sound cut
/// mid-wave clicks; a few milliseconds of fall do not.
/// </summary>
internal sealed class OutputFade
{
    private int _asked;
    private int _length;
    private int _done;
    private volatile bool _silent;

    /// <summary>Whether the block with the fall's end has been mixed: from here on the output is silence.</summary>
    public bool Silent => _silent;

    /// <summary>Main thread: fall to silence over <paramref name="frames"/>; a second request keeps the first.</summary>
    public void Request(int frames) => Interlocked.CompareExchange(ref _asked, Math.Max(1, frames), 0);

    /// <summary>Main thread, with no device running: the output is heard in full again.</summary>
    public void Clear()
    {
        Volatile.Write(ref _asked, 0);
        _length = 0;
        _done = 0;
        _silent = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    public void Apply(Span<float> output)
    {
        if (_length == 0)
        {
            _length = Volatile.Read(ref _asked);
            if (_length == 0)
            {
                return;
            }
        }
        if (_done >= _length)
        {
            output.Clear();
            _silent = true;
            return;
        }
        for (int i = 0; i < output.Length; i += 2)
        {
            float gain = _done >= _length ? 0f : 0.5f * (1f + MathF.Cos(MathF.PI * _done / _length));
            output[i] *= gain;
            output[i + 1] *= gain;
            _done++;
        }
        _silent = _done >= _length;
    }
}
