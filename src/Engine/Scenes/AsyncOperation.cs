using System;
using Tami.Engine.Frame;

namespace Tami.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. It completes at a frame boundary, never in the call that
/// started it, so callers always see at least one frame pass.
/// </summary>
public sealed class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(int startFrame)
    {
        StartFrame = startFrame;
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene this operation loads or unloads.</summary>
    public Scene Scene { get; internal set; }

    internal int StartFrame { get; }

    /// <summary>Why a load failed, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
