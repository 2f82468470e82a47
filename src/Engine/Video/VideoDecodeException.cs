using System;

namespace Tami.Engine.Video;

/// <summary>A film that cannot be decoded: missing, damaged, or in a form the decoder does not read.</summary>
public sealed class VideoDecodeException : Exception
{
    public VideoDecodeException()
    {
    }

    public VideoDecodeException(string message)
        : base(message)
    {
    }

    public VideoDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
