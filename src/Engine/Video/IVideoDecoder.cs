namespace Tami.Engine.Video;

/// <summary>What a host offers to decode films: the desktop runs a decoder program, tests make frames up.</summary>
public interface IVideoDecoder
{
    /// <summary>A reader for the film at <paramref name="path"/>; nothing is read until it is prepared.</summary>
    IVideoReader Open(string path);
}
