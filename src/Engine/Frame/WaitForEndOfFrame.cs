namespace Tami.Engine.Frame;

/// <summary>Resumes after the rest of the frame has run, just before objects are destroyed.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
