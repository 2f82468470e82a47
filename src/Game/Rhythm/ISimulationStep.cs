namespace Tami.Game.Rhythm;

/// <summary>
/// A piece that acts on the fixed clock inside every physics step, so that however long a frame was,
/// each step sees the pieces placed for its own clock and every contact is dealt with in order.
/// </summary>
public interface ISimulationStep
{
    /// <summary>Participants step in ascending order; equal orders step in the order they registered.</summary>
    int StepOrder { get; }

    /// <summary>The fixed clock has just moved to <paramref name="clock"/>; the world has not moved yet.</summary>
    void BeforeStep(double clock);

    /// <summary>The world has moved to <paramref name="clock"/> and reported its contacts.</summary>
    void AfterStep(double clock);
}
