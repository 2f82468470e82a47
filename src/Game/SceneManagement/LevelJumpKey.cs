namespace SceneManagement;

/// <summary>The keys of the development level jumps.</summary>
public enum LevelJumpKey
{
    RightArrow,
    LeftArrow,
    R,
}
