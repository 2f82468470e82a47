using System;
using System.Buffers;
using System.Runtime.InteropServices;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// Working memory for rendering outside the managed heap. Renderings run to hundreds of megabytes on
/// a first start; as arrays they would set off full collections, whose pauses stop the mixer's thread
/// too, and stay committed until one ran. Given back to the system at once when freed. Owned by one
/// rendering at a time, which alone may use its memory and frees or passes it on in a finally block
/// (there is no finalizer: one could free the memory under a span still in use).
/// </summary>
internal sealed unsafe class NativeBuffer<T> : MemoryManager<T>
    where T : unmanaged
{
    private T* _data;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), (nuint)sizeof(T));
    }

    public int Length { get; }

    public Span<T> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data is null, this);
            return new Span<T>(_data, Length);
        }
    }

    public override Span<T> GetSpan() => Span;

    /// <summary>Gives the memory back to the system; nothing may use it after.</summary>
    public void Free() => ((IDisposable)this).Dispose();

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(_data is null, this);
        return new MemoryHandle(_data + elementIndex);
    }

    public override void Unpin()
    {
        // Native memory never moves.
    }

    protected override void Dispose(bool disposing)
    {
        if (_data is not null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
