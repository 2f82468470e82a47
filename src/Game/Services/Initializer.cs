using System;
using System.Collections;

namespace Tami.Game.Services;

/// <summary>Base of the initializer assets.</summary>
public abstract class Initializer : ScriptableService, IInitializer
{
    public abstract Action DebugGUI { get; }

    public abstract IEnumerator Initialize();
}
