namespace Tami.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled frame time.</summary>
    Normal,

    /// <summary>Advances with real frame time, also while the game is paused by the time scale.</summary>
    UnscaledTime,
}
