namespace Tami.Engine.Frame;

/// <summary>
/// An engine facility driven by the frame loop. Modules register once per process and are told to
/// drop their state when the runtime is reset between scenario tests.
/// </summary>
public interface IRuntimeModule
{
    /// <summary>Lower runs earlier within the same phase.</summary>
    int Priority { get; }

    void OnPhase(FramePhase phase);

    void Reset();
}
