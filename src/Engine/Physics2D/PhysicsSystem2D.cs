using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Physics2D;

/// <summary>
/// The one physics world of the runtime, shared by every loaded scene, and its link to scene
/// objects: before each step the transforms of bodies and colliders that were moved by hand are
/// pushed into the world; the step writes moved bodies back into their transforms before any
/// contact is reported; contacts reach the <see cref="ITriggerHandler2D"/> components of both
/// objects. With <see cref="AutoSimulation"/> off (the default) nothing steps unless
/// <see cref="Simulate"/> is called.
/// </summary>
public static class PhysicsSystem2D
{
    public const int AllLayers = PhysicsWorld2D.AllLayers;

    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly List<Collider2D> Colliders = new();
    private static readonly Bridge Link = new();
    private static Collider2DHandle[] _hits = new Collider2DHandle[16];

    static PhysicsSystem2D()
    {
        World = new PhysicsWorld2D();
        World.ContactListener = Link;
        World.BodyMoveListener = Link;
        Runtime.RegisterModule(Link);
    }

    public static PhysicsWorld2D World { get; }

    /// <summary>Step by itself after each FixedUpdate (the project setting).</summary>
    public static bool AutoSimulation
    {
        get => Runtime.Settings.AutoSimulation2D;
        set => Runtime.Settings.AutoSimulation2D = value;
    }

    /// <summary>Bumped when a body appears or goes, so colliders look for theirs again.</summary>
    internal static int AttachmentEpoch { get; private set; }

    /// <summary>Advances the world by <paramref name="step"/> seconds; contacts are reported inside.</summary>
    public static void Simulate(float step)
    {
        ApplyLayerMatrix();
        SyncTransforms();
        World.Simulate(step);
    }

    /// <summary>Pushes transforms moved by hand into the world; steps and queries do it themselves.</summary>
    public static void SyncTransforms()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].SyncFromTransform();
        }
        for (int i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Sync();
        }
    }

    /// <summary>Colliders whose interiors meet the box (angle in degrees), nearest first, into <paramref name="results"/>.</summary>
    public static int OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask, Collider2D?[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncTransforms();
        Span<Collider2DHandle> hits = Scratch(results.Length);
        return ToComponents(World.OverlapBox(centre, size, angle * MathF.PI / 180f, layerMask, hits), hits, results);
    }

    /// <summary>The nearest collider whose interior meets the box, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask = AllLayers)
    {
        SyncTransforms();
        Span<Collider2DHandle> hits = Scratch(1);
        return World.OverlapBox(centre, size, angle * MathF.PI / 180f, layerMask, hits) > 0 ? Component(hits[0]) : null;
    }

    /// <summary>Colliders containing the point (boundary included), nearest first, into <paramref name="results"/>.</summary>
    public static int OverlapPoint(Vector2 point, int layerMask, Collider2D?[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncTransforms();
        Span<Collider2DHandle> hits = Scratch(results.Length);
        return ToComponents(World.OverlapPoint(point, layerMask, hits), hits, results);
    }

    /// <summary>The nearest collider containing the point (smallest z), or null; what a pointer hits.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncTransforms();
        return World.OverlapPoint(point, layerMask, out Collider2DHandle hit) ? Component(hit) : null;
    }

    internal static void Track(Rigidbody2D body) => Track(Bodies, body);

    internal static void Untrack(Rigidbody2D body) => Untrack(Bodies, body);

    internal static void Track(Collider2D collider) => Track(Colliders, collider);

    internal static void Untrack(Collider2D collider) => Untrack(Colliders, collider);

    internal static void AttachmentsChanged() => AttachmentEpoch++;

    private static void Track<T>(List<T> list, T item) where T : class, ITracked2D
    {
        if (item.ListIndex >= 0)
        {
            return;
        }
        item.ListIndex = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-remove: order in these lists carries no meaning.</summary>
    private static void Untrack<T>(List<T> list, T item) where T : class, ITracked2D
    {
        int index = item.ListIndex;
        if (index < 0)
        {
            return;
        }
        item.ListIndex = -1;
        T last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (!ReferenceEquals(last, item))
        {
            list[index] = last;
            last.ListIndex = index;
        }
    }

    private static void ApplyLayerMatrix()
    {
        ProjectSettings settings = Runtime.Settings;
        for (int layer = 0; layer < PhysicsWorld2D.LayerCount; layer++)
        {
            World.SetCollisionMask(layer, settings.CollisionMask(layer));
        }
    }

    private static Span<Collider2DHandle> Scratch(int size)
    {
        if (_hits.Length < size)
        {
            _hits = new Collider2DHandle[size];
        }
        return _hits.AsSpan(0, size);
    }

    private static int ToComponents(int count, Span<Collider2DHandle> hits, Collider2D?[] results)
    {
        for (int i = 0; i < count; i++)
        {
            results[i] = Component(hits[i]);
        }
        return count;
    }

    private static Collider2D? Component(Collider2DHandle handle) => World.GetUserData(handle) as Collider2D;

    private static void Deliver(Collider2D self, Collider2D other, bool begin)
    {
        GameObject go = self.GameObject;
        DeliverTo(go, other, begin);
        Rigidbody2D? body = self.AttachedRigidbody;
        if (body is not null && !ReferenceEquals(body.GameObject, go))
        {
            DeliverTo(body.GameObject, other, begin);
        }
    }

    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    private static void DeliverTo(GameObject go, Collider2D other, bool begin)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D handler || components[i].IsDestroyed)
            {
                continue;
            }
            try
            {
                if (begin)
                {
                    handler.OnTriggerEnter2D(other);
                }
                else
                {
                    handler.OnTriggerExit2D(other);
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, components[i]);
            }
        }
    }

    /// <summary>The world's listener and the runtime module, in one object.</summary>
    private sealed class Bridge : IContactListener2D, IBodyMoveListener2D, IRuntimeModule
    {
        public int Priority => 0;

        public void OnTriggerBegin(Collider2DHandle a, Collider2DHandle b) => Report(a, b, true);

        public void OnTriggerEnd(Collider2DHandle a, Collider2DHandle b) => Report(a, b, false);

        public void OnBodyMoved(Body2DHandle body)
        {
            if (World.GetUserData(body) is Rigidbody2D rb && !rb.IsDestroyed)
            {
                rb.SyncToTransform();
            }
        }

        public void OnPhase(FramePhase phase)
        {
            if (phase == FramePhase.FixedStep && AutoSimulation)
            {
                Simulate(Time.FixedDeltaTime);
            }
        }

        public void Reset()
        {
            for (int i = 0; i < Bodies.Count; i++)
            {
                ((ITracked2D)Bodies[i]).ListIndex = -1;
            }
            for (int i = 0; i < Colliders.Count; i++)
            {
                ((ITracked2D)Colliders[i]).ListIndex = -1;
            }
            Bodies.Clear();
            Colliders.Clear();
            World.Clear();
            AttachmentEpoch++;
        }

        private static void Report(Collider2DHandle a, Collider2DHandle b, bool begin)
        {
            if (World.GetUserData(a) is not Collider2D ca || World.GetUserData(b) is not Collider2D cb)
            {
                return;
            }
            Deliver(ca, cb, begin);
            Deliver(cb, ca, begin);
        }
    }
}
