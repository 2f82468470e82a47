using System;

namespace Tami.Engine.Objects;

/// <summary>Marks a non-public field as authored data: the content loader fills it and copies keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
