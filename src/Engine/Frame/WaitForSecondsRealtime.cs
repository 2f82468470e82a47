using Tami.Engine.Timing;

namespace Tami.Engine.Frame;

/// <summary>Resumes once the unscaled time has advanced by the given seconds; runs while paused.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _until = double.NaN;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }

    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(_until))
            {
                _until = Time.UnscaledTimeAsDouble + Seconds;
            }
            if (Time.UnscaledTimeAsDouble < _until)
            {
                return true;
            }
            _until = double.NaN;
            return false;
        }
    }
}
