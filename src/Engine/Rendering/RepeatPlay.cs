using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Rendering;

/// <summary>Plays the particle system on its object every <see cref="interval"/> seconds (test and showcase scenes).</summary>
public sealed class RepeatPlay : Behaviour
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public float interval = 1f;
    public float firstAt = 0.5f;
#pragma warning restore IDE1006, CA1051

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
