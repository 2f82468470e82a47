using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>While enabled, the screen never dims or sleeps; afterwards the device's own setting applies again.</summary>
public sealed class PreventScreenTimeout : Behaviour
{
    protected override void OnEnable() => Screen.SleepTimeout = Screen.NeverSleep;

    protected override void OnDisable() => Screen.SleepTimeout = Screen.SystemSetting;
}
