using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Game.Tests.Fixtures;

/// <summary>Records its lifecycle calls in a shared journal, for scenes loaded from content.</summary>
public sealed class LifecycleProbe : Behaviour
{
    public static readonly List<string> Journal = new();

    public string label = "";

    protected override void Awake() => Journal.Add(label + ":Awake");

    protected override void OnEnable() => Journal.Add(label + ":OnEnable");

    protected override void Start() => Journal.Add(label + ":Start");

    protected override void Update()
    {
        if (Time.FrameCount <= 2)
        {
            Journal.Add(label + ":Update");
        }
    }

    protected override void OnDisable() => Journal.Add(label + ":OnDisable");

    protected override void OnDestroy() => Journal.Add(label + ":OnDestroy");
}
