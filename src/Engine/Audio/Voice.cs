using System;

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
    public bool endUnreported;
    public int generation;
    public long startFrame;
    public long endFrame;
    public double position;
    public float volume;
    public float pitch;
    public bool loop;
    public int group;

    private AudioClip? _clip;
    private bool _reportLate;
    private float _currentGain;
    private double _rateRatio;
    private bool _fadeIn;

    public AudioClip? Clip => _clip;

    public void Begin(in VoiceCommand c, long blockStart, int outputRate)
    {
        active = true;
        started = false;
        @virtual = false;
        endUnreported = false;
        generation = c.generation;
        _clip = c.clip;
        _reportLate = c.frame != VoiceCommand.Now;
        startFrame = _reportLate ? c.frame : blockStart;
        endFrame = long.MaxValue;
        position = c.position;
        volume = c.volume;
        pitch = c.pitch;
        loop = c.loop;
        _fadeIn = c.fadeIn;
        group = c.group;
        _rateRatio = c.clip!.Frequency / (double)outputRate;
    }

    public void Release()
    {
        active = false;
        _clip = null;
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

    /// <summary>Whether this voice has sound in the block that starts at <paramref name="blockStart"/>.</summary>
    public bool SoundsIn(long blockStart, int frames) =>
        (started || startFrame < blockStart + frames) && endFrame > startFrame;

    /// <summary>
    /// Advances the voice through one block, adding into <paramref name="bus"/> unless virtual.
    /// Returns true when it has finished. <paramref name="lateFrames"/> is set when a scheduled
    /// start had already passed.
    /// </summary>
    public bool Render(float[]? bus, long blockStart, int frames, out long lateFrames)
    {
        lateFrames = 0;
        if (endFrame <= startFrame)
        {
            return true;
        }
        long blockEnd = blockStart + frames;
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
        bool clipDone = bus is null
            ? Skip(last - first, step)
            : Mix(bus, blockStart, first, last, frames, step);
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

    private bool Mix(float[] bus, long blockStart, int first, int last, int frames, double step)
    {
        AudioClip clip = _clip!;
        float[] data = clip.Data;
        int channels = clip.Channels;
        int total = clip.Samples;
        double pos = position;
        float g0 = _currentGain;
        float dg = (volume - g0) / Math.Max(1, frames - first);
        long fadeLength = Math.Clamp(endFrame - startFrame, 1, FadeFrames);
        long fadeFrom = endFrame - fadeLength;
        bool done = false;

        for (int i = first; i < last; i++)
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
            if (_fadeIn && frame - startFrame < FadeFrames)
            {
                gain *= (frame - startFrame + 1) / (float)FadeFrames;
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
}
