using Tami.Engine.Objects;

namespace Tami.Game.Presentation;

/// <summary>Hashes of the animator parameter names that the pieces set; the names are the contract with the animator data.</summary>
public static class AnimatorParameters
{
    public static readonly int Hit = NameHash.Of("Hit");
    public static readonly int Dragged = NameHash.Of("Dragged");
    public static readonly int LoopTime = NameHash.Of("LoopTime");
    public static readonly int Active = NameHash.Of("Active");
    public static readonly int Emit = NameHash.Of("Emit");
    public static readonly int Rotate = NameHash.Of("Rotate");
    public static readonly int Jump = NameHash.Of("Jump");
    public static readonly int Slide = NameHash.Of("Slide");
    public static readonly int Pass = NameHash.Of("Pass");
    public static readonly int ReflectL = NameHash.Of("Reflect Left");
    public static readonly int ReflectR = NameHash.Of("Reflect Right");
    public static readonly int Moved = NameHash.Of("Moved");
    public static readonly int Pulse = NameHash.Of("Pulse");
    public static readonly int Disabled = NameHash.Of("Disabled");
    public static readonly int Audio = NameHash.Of("Audio");
    public static readonly int Wait = NameHash.Of("Wait");
    public static readonly int Continue = NameHash.Of("Continue");
    public static readonly int Reload = NameHash.Of("Reload");
    public static readonly int LevelSelect = NameHash.Of("Level Select");
}
