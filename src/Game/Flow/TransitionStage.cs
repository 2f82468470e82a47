using System;

namespace Tami.Game.Flow;

/// <summary>A row of the scene transition's stage table: what the stage waits for, which stage follows, and what entering it does.</summary>
public sealed record TransitionStage(SceneTransition.State Stage, StageWait WaitsFor, SceneTransition.State Next, Action Enter);
