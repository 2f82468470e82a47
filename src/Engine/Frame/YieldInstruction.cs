namespace Tami.Engine.Frame;

/// <summary>Base of the values a routine can yield to wait on something other than the next frame.</summary>
public abstract class YieldInstruction
{
}
