namespace Tami.Engine.Physics2D;

/// <summary>A component kept in one of the physics system's lists; it remembers its place there.</summary>
internal interface ITracked2D
{
    int ListIndex { get; set; }
}
