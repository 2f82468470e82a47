using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// Sprites that fly out of a point and fade. Playing runs one cycle of <see cref="duration"/> seconds
/// (repeated when <see cref="looping"/>): a burst of <see cref="burstCount"/> at its start and
/// <see cref="emissionRate"/> per second through it. Particles live in world space, so they stay where
/// they were emitted when the system moves. Play, Stop and Clear reach nested systems too by default.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;
    private static readonly List<ParticleSystem> Nested = new();

#pragma warning disable IDE1006, CA1051 // authored field names
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public Color startColor = Color.White;

    /// <summary>Multiplies the downward pull of 9.81 units per second squared.</summary>
    public float gravityModifier;
    public float emissionRate;
    public int burstCount = 10;
    public int maxParticles = 256;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float shapeRadius;

    /// <summary>Directions spread over this many degrees around the object's up direction (360: all round).</summary>
    public float spreadAngle = 360f;

    /// <summary>Size at the end of a particle's life, as a fraction of its start size.</summary>
    public float endSizeFactor = 1f;
    public Gradient colorOverLifetime = new();
    public Sprite? sprite;
    public int randomSeed;
#pragma warning restore IDE1006, CA1051

    private Particle[] _particles = Array.Empty<Particle>();
    private Random? _random;
    private float _cycleTime;
    private float _rateCarry;
    private bool _burstDone;

    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying;

    public int ParticleCount { get; private set; }

    public bool HasLiveParticles => IsPlaying || ParticleCount > 0;

    /// <summary>The live particles; the first <see cref="ParticleCount"/> entries are valid.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, ParticleCount);

    public override Bounds Bounds
    {
        get
        {
            Vector3 p = Transform.Position;
            Vector2 lo = new(p.X, p.Y);
            Vector2 hi = lo;
            for (int i = 0; i < ParticleCount; i++)
            {
                float h = _particles[i].size * 0.5f;
                lo = Vector2.Min(lo, _particles[i].position - new Vector2(h));
                hi = Vector2.Max(hi, _particles[i].position + new Vector2(h));
            }
            return Bounds.FromMinMax(new Vector3(lo, p.Z), new Vector3(hi, p.Z));
        }
    }

    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _burstDone = false;
        ForChildren(withChildren, static s => s.Play(false));
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            ParticleCount = 0;
        }
        ForChildren(withChildren, clear ? static s => s.Stop(false, true) : static s => s.Stop(false, false));
    }

    public void Clear(bool withChildren = true)
    {
        ParticleCount = 0;
        ForChildren(withChildren, static s => s.Clear(false));
    }

    public void Emit(int count)
    {
        EmitParams none = default;
        Emit(none, count);
    }

    /// <summary>Emits now, whether or not the system plays, with the given overrides.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        EnsureCapacity();
        Vector3 origin = Transform.Position;
        for (int n = 0; n < count && ParticleCount < _particles.Length; n++)
        {
            ref Particle p = ref _particles[ParticleCount++];
            Vector2 scatter = shapeRadius > 0f ? InsideCircle() * shapeRadius : Vector2.Zero;
            if (emitParams.HasPosition)
            {
                Vector3 at = emitParams.Position;
                p.position = new Vector2(at.X, at.Y) + (emitParams.ApplyShapeToPosition ? scatter : Vector2.Zero);
            }
            else
            {
                p.position = new Vector2(origin.X, origin.Y) + scatter;
            }
            if (emitParams.HasVelocity)
            {
                Vector3 v = emitParams.Velocity;
                p.velocity = new Vector2(v.X, v.Y);
            }
            else
            {
                p.velocity = Direction() * startSpeed;
            }
            p.color = emitParams.HasStartColor ? emitParams.StartColor : startColor;
            p.size = emitParams.HasStartSize ? emitParams.StartSize : startSize;
            p.lifetime = emitParams.HasStartLifetime ? emitParams.StartLifetime : startLifetime;
            p.age = 0f;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake)
        {
            Play(false);
        }
    }

    internal override void Simulate(float deltaTime)
    {
        if (IsPlaying)
        {
            RunEmission(deltaTime);
        }
        Vector2 pull = new(0f, -Gravity * gravityModifier * deltaTime);
        for (int i = 0; i < ParticleCount; i++)
        {
            ref Particle p = ref _particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * deltaTime;
        }
    }

    internal override void Build(DrawList list)
    {
        if (ParticleCount == 0)
        {
            return;
        }
        Vector4 uv = sprite?.UV ?? new Vector4(0f, 0f, 1f, 1f);
        list.BeginItem(this, sprite?.Texture);
        for (int i = 0; i < ParticleCount; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.lifetime > 0f ? p.age / p.lifetime : 1f;
            float h = 0.5f * p.size * (1f + ((endSizeFactor - 1f) * t));
            Color c = p.color * colorOverLifetime.Evaluate(t);
            var min = new Vector2(p.position.X - h, p.position.Y - h);
            var max = new Vector2(p.position.X + h, p.position.Y + h);
            list.AddQuad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), uv, DrawVertex.Pack(c));
        }
        list.EndItem();
    }

    private void RunEmission(float deltaTime)
    {
        if (!_burstDone)
        {
            _burstDone = true;
            if (burstCount > 0)
            {
                Emit(burstCount);
            }
        }
        _cycleTime += deltaTime;
        if (emissionRate > 0f)
        {
            _rateCarry += emissionRate * deltaTime;
            int whole = (int)_rateCarry;
            if (whole > 0)
            {
                _rateCarry -= whole;
                Emit(whole);
            }
        }
        if (_cycleTime >= duration)
        {
            if (looping)
            {
                _cycleTime -= duration;
                _burstDone = false;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            ParticleCount = Math.Min(ParticleCount, cap);
        }
        _random ??= randomSeed != 0 ? new Random(randomSeed) : new Random();
    }

    private Vector2 InsideCircle()
    {
        float a = (float)(_random!.NextDouble() * Math.Tau);
        float r = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private Vector2 Direction()
    {
        Vector3 up3 = Transform.Up;
        float baseAngle = MathF.Atan2(up3.Y, up3.X);
        float spread = Math.Clamp(spreadAngle, 0f, 360f) * MathF.PI / 180f;
        float a = baseAngle + (((float)_random!.NextDouble() - 0.5f) * spread);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private void ForChildren(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            return;
        }
        // Descendants at every depth are found at once, so the calls below never recurse.
        GameObject.GetComponentsInChildren(Nested, true);
        for (int i = 0; i < Nested.Count; i++)
        {
            if (!ReferenceEquals(Nested[i], this))
            {
                action(Nested[i]);
            }
        }
        Nested.Clear();
    }
}
