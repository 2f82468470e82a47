namespace Tami.Engine.Frame;

/// <summary>Resumes once the scaled frame time has advanced by the given seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
