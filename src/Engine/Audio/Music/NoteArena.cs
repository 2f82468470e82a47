using System;
using System.Collections.Generic;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Room for one score's rendered notes: large chunks of native memory handed out front to back and all
/// taken back at once when the score is done, then reused by the next. A fresh array per note would
/// leave hundreds of megabytes a first start for the collector, whose pauses stop the mixer's thread too.
/// </summary>
internal sealed class NoteArena
{
    // Large enough that the tail a chunk leaves unused is small beside it (a note runs to a few seconds).
    internal const int ChunkFloats = 1 << 21;

    private readonly List<NativeBuffer<float>> _chunks = new();
    private int _chunk;
    private int _used;

    /// <summary>Floats the chunks hold, in use or not.</summary>
    public long Capacity
    {
        get
        {
            long total = 0;
            foreach (NativeBuffer<float> chunk in _chunks)
            {
                total += chunk.Length;
            }
            return total;
        }
    }

    /// <summary>Room for <paramref name="floats"/> floats, valid until <see cref="Reset"/>; its contents are stale.</summary>
    public Memory<float> Take(int floats)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(floats);
        while (_chunk < _chunks.Count && _chunks[_chunk].Length - _used < floats)
        {
            if (_used == 0)
            {
                // Too small even empty: a longer note gets a chunk of its own, kept for the next score.
                _chunks.Insert(_chunk, new NativeBuffer<float>(floats));
                break;
            }
            _chunk++;
            _used = 0;
        }
        if (_chunk == _chunks.Count)
        {
            _chunks.Add(new NativeBuffer<float>(Math.Max(ChunkFloats, floats)));
            _used = 0;
        }
        Memory<float> room = _chunks[_chunk].Memory.Slice(_used, floats);
        _used += floats;
        return room;
    }

    /// <summary>Takes every room back; the chunks stay for the next score.</summary>
    public void Reset()
    {
        _chunk = 0;
        _used = 0;
    }

    /// <summary>Gives the chunks back to the system; every room taken is gone with them.</summary>
    public void Free()
    {
        foreach (NativeBuffer<float> chunk in _chunks)
        {
            chunk.Free();
        }
        _chunks.Clear();
        Reset();
    }
}
