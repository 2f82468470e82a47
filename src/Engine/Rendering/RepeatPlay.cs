using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Rendering;

/// <summary>Plays the particle system on its object every <see cref="interval"/> seconds (test and showcase scenes).</summary>
public sealed class RepeatPlay : Behaviour
{
    public float interval = 1f;
    public float firstAt = 0.5f;

    private ParticleSystem? _system;
    private float _next;

    protected override void Start()
    {
        _system = GetComponent<ParticleSystem>();
        _next = firstAt;
    }

    protected override void Update()
    {
        if (_system is null || Time.FrameTime < _next)
        {
            return;
        }
        _next += interval;
        _system.Play();
    }
}
