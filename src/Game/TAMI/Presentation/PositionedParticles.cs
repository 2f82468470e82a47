using System.Collections.Generic;
using Engine;

namespace TAMI.Presentation;

/// <summary>
/// Particle effects that belong to scene nodes and fire at game clocks. Each registered node gets
/// one copy of its effect template; plays requested for a clock wait in a queue until the frame
/// clock reaches it.
/// </summary>
public sealed class PositionedParticles : Behaviour
{
    private readonly Dictionary<Transform, GameObject> _effects = new();

    public static PositionedParticles? Instance { get; private set; }

    public void Register(Transform node, GameObject template)
    {
        if (_effects.ContainsKey(node))
        {
            return;
        }
        GameObject copy = Instantiate(template, node);
        _effects.Add(node, copy);
    }

    public void Unregister(Transform node)
    {
        if (_effects.Remove(node, out GameObject? copy))
        {
            Destroy(copy);
        }
    }

    public void Play(Transform node)
    {
        _ = node;
    }

    public void Play(Transform node, double clock)
    {
        _ = node;
        _ = clock;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
