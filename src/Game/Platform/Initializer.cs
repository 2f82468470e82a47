using System;
using System.Collections;

namespace Platform;

/// <summary>Base of the initializer assets.</summary>
public abstract class Initializer : ScriptableService, IInitializer
{
    public abstract Action DebugGUI { get; }

    public abstract IEnumerator Initialize();
}
