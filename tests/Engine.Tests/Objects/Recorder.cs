using System.Collections.Generic;
using Tami.Engine.Objects;

namespace Tami.Engine.Tests.Objects;

/// <summary>Writes every lifecycle call into a shared journal as "label:Hook".</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string label = "";
    public Recorder? other;
    public List<Recorder> friends = new();

    public bool spawnChildInAwake;

    protected override void Awake()
    {
        Journal.Add(label + ":Awake");
        if (spawnChildInAwake)
        {
            var go = new GameObject("spawned");
            go.SetActive(false);
            go.AddComponent<Recorder>().label = "spawned";
            go.SetActive(true);
        }
    }

    protected override void OnEnable() => Journal.Add(label + ":OnEnable");

    protected override void Start() => Journal.Add(label + ":Start");

    protected override void FixedUpdate() => Journal.Add(label + ":FixedUpdate");

    protected override void Update() => Journal.Add(label + ":Update");

    protected override void LateUpdate() => Journal.Add(label + ":LateUpdate");

    protected override void OnDisable() => Journal.Add(label + ":OnDisable");

    protected override void OnDestroy() => Journal.Add(label + ":OnDestroy");
}
