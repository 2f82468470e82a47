using System;

namespace Tami.Engine.Animation;

/// <summary>
/// How frame tracks turn names into the objects they assign (sprites by name, for example). The module
/// that owns those objects sets <see cref="Resolver"/>; it receives the member's type and the name.
/// </summary>
public static class AnimationObjects
{
    public static Func<Type, string, object?>? Resolver { get; set; }
}
