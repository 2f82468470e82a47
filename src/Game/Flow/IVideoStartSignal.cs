using System;

namespace Tami.Game.Flow;

/// <summary>An intermission's video state: the transition waits until its video plays.</summary>
public interface IVideoStartSignal
{
    /// <summary>Calls <paramref name="callback"/> once the video plays; at once if it already does.</summary>
    void CallOnVideoStartedPlaying(Action callback);
}
