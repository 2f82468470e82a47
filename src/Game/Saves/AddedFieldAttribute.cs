using System;

namespace Tami.Game.Saves;

/// <summary>
/// Marks a stored field added after files were already written without it: a checked text that
/// lacks it still loads (its checksum is over the members it has), and the field keeps its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AddedFieldAttribute : Attribute
{
}
