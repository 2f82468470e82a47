using System;
using System.Runtime.CompilerServices;

namespace Tami.Engine.Audio;

/// <summary>
/// The audio thread's state of one voice slot and the code that mixes it. Start and end land on
/// exact timeline frames; an end fades over at most <see cref="FadeFrames"/> frames that finish
/// on the end frame itself; a voice asked to fade in rises over as many frames from its start frame.
/// </summary>
internal sealed class Voice
{
    public const int FadeFrames = 64;

    public bool active;
    public bool started;
    public bool @virtual;

    /// <summary>Mixed into a bus in the last block it sounded in (not virtual then).</summary>
    public bool audible;
    public bool endUnreported;
    public int generation;
    public long startFrame;
    public long endFrame;
    public double position;
    public float volume;
    public float pitch;
    public bool loop;
    public int group;
    public int maxInstances;

    /// <summary>Frames the end fade lasts: the short fade, or longer for a voice another one took over from.</summary>
    public int fadeOutFrames = FadeFrames;

    private AudioClip? _clip;
    private float[]? _data;
    private bool _reportLate;
    private float _currentGain;
    private double _rateRatio;
    private int _fadeInFrames;

    public AudioClip? Clip => _clip;

    public void Begin(in VoiceCommand c, long blockStart, int outputRate)
    {
        active = true;
        started = false;
        @virtual = false;
        audible = false;
        endUnreported = false;
        generation = c.generation;
        _clip = c.clip;
        _data = c.data;
        _reportLate = c.frame != VoiceCommand.Now;
        startFrame = _reportLate ? c.frame : blockStart;
        endFrame = long.MaxValue;
        position = c.position;
        volume = c.volume;
        pitch = c.pitch;
        loop = c.loop;
        _fadeInFrames = Math.Max(c.fadeIn ? FadeFrames : 0, c.fadeFrames);
        group = c.group;
        maxInstances = c.maxInstances;
        fadeOutFrames = FadeFrames;
        _rateRatio = c.clip!.Frequency / (double)outputRate;
    }

    public void Release()
    {
        active = false;
        _clip = null;
        _data = null;
    }

    /// <summary>Stops at the next chance: a pending voice never sounds, a sounding one fades out from <paramref name="blockStart"/>.</summary>
    public void StopFrom(long blockStart)
    {
        if (!started)
        {
            endFrame = startFrame;
            return;
        }
        endFrame = Math.Min(endFrame, blockStart + FadeFrames);
    }

    /// <summary>Fades out over <paramref name="fadeFrames"/> from <paramref name="frame"/>, unless it ends sooner anyway.</summary>
    public void FadeOutFrom(long frame, int fadeFrames)
    {
        if (endFrame <= frame + fadeFrames)
        {
            return;
        }
        endFrame = frame + fadeFrames;
        fadeOutFrames = fadeFrames;
    }

    /// <summary>Whether this voice has sound in the block that starts at <paramref name="blockStart"/>.</summary>
    public bool SoundsIn(long blockStart, int frames) =>
        (started || startFrame < blockStart + frames) && endFrame > startFrame;

    /// <summary>
    /// Advances the voice through one block, adding into <paramref name="bus"/> unless it has none.
    /// A voice that has just turned virtual still has a bus for this block and fades out over its
    /// first <see cref="FadeFrames"/>; one turning real again part-way through its clip fades in
    /// over as many. Returns true when it has finished. <paramref name="lateFrames"/> is set when a
    /// scheduled start had already passed.
    /// </summary>
    public bool Render(float[]? bus, long blockStart, int frames, out long lateFrames)
    {
        lateFrames = 0;
        if (endFrame <= startFrame)
        {
            return true;
        }
        long blockEnd = blockStart + frames;
        bool resumed = started && !audible;
        if (!started)
        {
            if (startFrame >= blockEnd)
            {
                return false;
            }
            if (startFrame < blockStart)
            {
                if (_reportLate)
                {
                    lateFrames = blockStart - startFrame;
                }
                startFrame = blockStart;
            }
            started = true;
            _currentGain = volume;
        }

        int first = (int)Math.Max(0, startFrame - blockStart);
        int last = frames;
        bool finished = false;
        if (endFrame <= blockEnd)
        {
            last = (int)Math.Max(first, endFrame - blockStart);
            finished = true;
        }

        double step = pitch * _rateRatio;
        bool clipDone;
        if (bus is null)
        {
            clipDone = Skip(last - first, step);
        }
        else if (@virtual)
        {
            int fading = Math.Min(last - first, FadeFrames);
            clipDone = Mix(bus, blockStart, first, first + fading, frames, step, Transition.Out)
                || Skip(last - first - fading, step);
        }
        else
        {
            clipDone = Mix(bus, blockStart, first, last, frames, step, resumed ? Transition.In : Transition.None);
        }
        audible = bus is not null && !@virtual;
        _currentGain = volume;
        return finished || clipDone;
    }

    private bool Skip(int count, double step)
    {
        AudioClip clip = _clip!;
        int total = clip.Samples;
        position += step * count;
        if (position < total)
        {
            return false;
        }
        if (!loop || total == 0)
        {
            return true;
        }
        position %= total;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // a loop on the audio thread: see MixerWarmUp
    private bool Mix(float[] bus, long blockStart, int first, int last, int frames, double step, Transition transition)
    {
        AudioClip clip = _clip!;
        float[] data = _data!;
        int channels = clip.Channels;
        int total = clip.Samples;
        double pos = position;
        float g0 = _currentGain;
        float dg = (volume - g0) / Math.Max(1, frames - first);
        long fadeLength = Math.Clamp(endFrame - startFrame, 1, fadeOutFrames);
        long fadeFrom = endFrame - fadeLength;
        bool done = false;

        int i = first;
        if (transition == Transition.None && dg == 0f && step == 1.0 && channels == 2 && pos == Math.Floor(pos)
            && blockStart + first >= startFrame + _fadeInFrames)
        {
            // The plain case, most of any clip's life: samples in step with the output, a steady gain, no fade.
            long plainEnd = Math.Min(last, fadeFrom - blockStart);
            int count = (int)Math.Min(plainEnd - first, total - (long)pos);
            if (count > 0)
            {
                PlainMix.AddScaled(data.AsSpan(2 * (int)pos, 2 * count), bus.AsSpan(2 * first, 2 * count), g0);
                pos += count;
                i += count;
            }
        }

        for (; i < last; i++)
        {
            if (pos >= total)
            {
                if (!loop || total == 0)
                {
                    done = true;
                    break;
                }
                pos %= total;
            }
            float gain = g0 + dg * (i - first);
            long frame = blockStart + i;
            if (frame >= fadeFrom)
            {
                gain *= (endFrame - frame) / (float)fadeLength;
            }
            if (frame - startFrame < _fadeInFrames)
            {
                gain *= (frame - startFrame + 1) / (float)_fadeInFrames;
            }
            if (transition != Transition.None && i - first < FadeFrames)
            {
                float t = (i - first + 1) / (float)FadeFrames;
                gain *= transition == Transition.In ? t : 1f - t;
            }

            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int at = i0 * channels;
            float l = data[at];
            float r = channels == 2 ? data[at + 1] : l;
            if (frac != 0f)
            {
                int i1 = i0 + 1;
                float nl = 0f;
                float nr = 0f;
                if (i1 < total || loop)
                {
                    int next = (i1 < total ? i1 : 0) * channels;
                    nl = data[next];
                    nr = channels == 2 ? data[next + 1] : nl;
                }
                l += (nl - l) * frac;
                r += (nr - r) * frac;
            }
            bus[2 * i] += l * gain;
            bus[2 * i + 1] += r * gain;
            pos += step;
        }
        if (!done && pos >= total && !loop)
        {
            done = true;
        }
        position = pos;
        return done;
    }

    private enum Transition
    {
        None,
        In,
        Out,
    }
}
