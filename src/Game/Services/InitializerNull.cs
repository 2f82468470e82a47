using System;
using System.Collections;
using Tami.Engine.Frame;

namespace Tami.Game.Services;

/// <summary>No start-up work; an authored pause in real time lets the start-up path be tried with a slow platform.</summary>
public sealed class InitializerNull : Initializer
{
    private static readonly Action Nothing = static () => { };

    public float simulateDuration;

    public override Action DebugGUI => Nothing;

    public override IEnumerator Initialize()
    {
        if (simulateDuration > 0)
        {
            yield return new WaitForSecondsRealtime(simulateDuration);
        }
    }
}
