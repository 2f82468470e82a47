namespace Tami.Engine.Objects;

/// <summary>A named sorting layer and its identifier; the first layer ("Default") has id 0.</summary>
public readonly record struct SortingLayerInfo(string Name, int Id);
