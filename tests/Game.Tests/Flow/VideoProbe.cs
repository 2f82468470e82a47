using System;
using Tami.Engine.Objects;
using Tami.Game.Flow;

namespace Tami.Game.Tests.Flow;

/// <summary>An intermission video that starts playing when the test says so.</summary>
public sealed class VideoProbe : Behaviour, IVideoStartSignal
{
    private Action? _waiting;

    public bool Playing { get; private set; }

    public void CallOnVideoStartedPlaying(Action callback)
    {
        if (Playing)
        {
            callback();
        }
        else
        {
            _waiting += callback;
        }
    }

    public void Play()
    {
        Playing = true;
        Action? waiting = _waiting;
        _waiting = null;
        waiting?.Invoke();
    }
}
