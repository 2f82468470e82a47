using System;
using System.Collections;

namespace Tami.Game.Services.Mobile;

/// <summary>iOS needs no start-up work.</summary>
public sealed class InitializerIOS : Initializer
{
    private static readonly Action Nothing = static () => { };

    public override Action DebugGUI => Nothing;

    public override IEnumerator Initialize()
    {
        yield break;
    }
}
