namespace Tami.Engine.Frame;

/// <summary>Points in the frame at which engine modules (physics, input, animation, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>After the clock advanced and scene operations completed, before fixed steps.</summary>
    FrameStart,

    /// <summary>Inside each fixed step, after the behaviours' FixedUpdate.</summary>
    FixedStep,

    /// <summary>After fixed steps, before Update: pointer and key events are delivered here.</summary>
    Input,

    /// <summary>After Update and the routines: animators advance here.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate: the draw list is built here.</summary>
    AfterLateUpdate,

    /// <summary>After destruction took effect: the last thing in a frame.</summary>
    FrameEnd,
}
