using System;

namespace SceneManagement;

/// <summary>
/// Where the development level jumps read their keys until the engine has keyboard input: the
/// host sets <see cref="PressedThisFrame"/> (true in the frame a key went down).
/// </summary>
public static class LevelJumpKeys
{
    public static Func<LevelJumpKey, bool>? PressedThisFrame { get; set; }

    public static bool Pressed(LevelJumpKey key) => PressedThisFrame?.Invoke(key) ?? false;
}
