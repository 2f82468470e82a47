namespace Tami.Game.Flow;

/// <summary>What a stage of the scene transition waits for before the stage that follows begins.</summary>
public enum StageWait
{
    /// <summary>A call that begins a passage; nothing in the frame ends this stage.</summary>
    Request,

    /// <summary>The stage's time (a pan or the colour change), extended by skip presses.</summary>
    StageTime,

    /// <summary>The report that the coming scene is active, and not before the stage's time.</summary>
    SceneChange,

    /// <summary>The coming scene's video playing, when it has one.</summary>
    VideoStart,

    /// <summary>Nothing: the next stage begins at once.</summary>
    Nothing,
}
