using System;
using System.Collections;

namespace Tami.Game.Services;

/// <summary>Start-up work of a platform: a routine the start-up scene waits for, and a debug-interface hook.</summary>
public interface IInitializer : IService
{
    IEnumerator Initialize();

    Action DebugGUI { get; }
}
