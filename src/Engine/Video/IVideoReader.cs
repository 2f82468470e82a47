using System;

namespace Tami.Engine.Video;

/// <summary>
/// One film being decoded. Every call but <see cref="IDisposable.Dispose"/> comes from the player's
/// decode thread, so a reader may block while it reads.
/// </summary>
public interface IVideoReader : IDisposable
{
    /// <summary>Reads what the film is and decodes its whole sound track at <paramref name="sampleRate"/>.</summary>
    /// <exception cref="VideoDecodeException">The film cannot be decoded.</exception>
    VideoInfo Prepare(int sampleRate);

    /// <summary>Begins decoding pictures at frame <paramref name="frame"/>.</summary>
    void Start(long frame);

    /// <summary>Fills <paramref name="rgba"/> with the next picture, rows from the top; false at the end of the film.</summary>
    bool ReadFrame(Span<byte> rgba);

    /// <summary>Says that the next <see cref="Start"/> will likely be at <paramref name="frame"/> (a looping film's start), so a reader may get ready for it now.</summary>
    void Expect(long frame);

    /// <summary>Ends the decoding begun by <see cref="Start"/>.</summary>
    void Stop();
}
