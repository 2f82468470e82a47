using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>Binding a controller to this animator's objects: parameter values, track targets, event receivers, behaviour copies.</summary>
public sealed partial class Animator
{
    private AnimatorController? _bound;
    private LayerPlayer[] _layers = Array.Empty<LayerPlayer>();
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private TrackBinding[] _slots = Array.Empty<TrackBinding>();
    private Vector4[] _values = Array.Empty<Vector4>();
    private object?[] _objects = Array.Empty<object?>();
    private int[] _written = Array.Empty<int>();
    private Vector4[] _fadeValues = Array.Empty<Vector4>();
    private object?[] _fadeObjects = Array.Empty<object?>();
    private int[] _fadeWritten = Array.Empty<int>();
    private LayerPlayer[] _layersBefore = Array.Empty<LayerPlayer>();
    private int _stamp;

    /// <summary>Moves on every rebind, so a step notices a swap made by one of its own callbacks.</summary>
    private int _bindVersion;

    /// <summary>
    /// Looks track targets and event receivers up again, for children or components added since the
    /// controller was bound; states, times and parameter values are kept.
    /// </summary>
    public void Rebind() => Bind();

    private bool EnsureBound()
    {
        if (!ReferenceEquals(_bound, controller))
        {
            Bind();
        }
        return _layers.Length > 0 && _bound is not null && !_bound.IsDestroyed;
    }

    private void Bind()
    {
        _bindVersion++;
        AnimatorController? previous = _bound;
        float[] oldFloats = _floats;
        int[] oldInts = _ints;
        bool[] oldBools = _bools;
        _bound = controller;
        _layersBefore = _layers;
        _layers = Array.Empty<LayerPlayer>();
        if (controller is null || controller.IsDestroyed || GameObject is null)
        {
            return;
        }
        if (!controller.Prepared)
        {
            controller.Prepare();
        }
        BindParameters(controller, previous, oldFloats, oldInts, oldBools);

        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var slots = new List<TrackBinding>();
        var receiversOf = new Dictionary<string, EventReceiver[]>(StringComparer.Ordinal);
        LayerPlayer[] oldLayers = ReferenceEquals(previous, controller) ? _layersBefore : Array.Empty<LayerPlayer>();
        var layers = new LayerPlayer[controller.layers.Length];
        for (int l = 0; l < layers.Length; l++)
        {
            AnimatorLayer layer = controller.layers[l];
            var p = new LayerPlayer
            {
                state = layer.defaultIndex,
                trackSlots = new int[layer.states.Length][],
                receivers = new EventReceiver[layer.states.Length][][],
                layerBehaviours = Copies(layer.behaviours),
                stateBehaviours = new StateMachineBehaviour[layer.states.Length][],
            };
            for (int s = 0; s < layer.states.Length; s++)
            {
                AnimatorState state = layer.states[s];
                p.stateBehaviours[s] = Copies(state.behaviours);
                AnimationTrack[] tracks = state.motion.tracks;
                p.trackSlots[s] = new int[tracks.Length];
                for (int t = 0; t < tracks.Length; t++)
                {
                    p.trackSlots[s][t] = SlotOf(tracks[t], state, slotOf, slots);
                }
                p.receivers[s] = new EventReceiver[state.events.Length][];
                for (int e = 0; e < state.events.Length; e++)
                {
                    string function = state.events[e].function;
                    if (!receiversOf.TryGetValue(function, out EventReceiver[]? found))
                    {
                        found = EventReceiver.Find(GameObject, function);
                        receiversOf[function] = found;
                        if (found.Length == 0)
                        {
                            EngineLog.Warning($"Animation event '{function}' of state '{state.name}' ('{controller.Name}') has no receiver on '{Name}'", this);
                        }
                    }
                    p.receivers[s][e] = found;
                }
            }
            if (l < oldLayers.Length)
            {
                LayerPlayer o = oldLayers[l];
                (p.state, p.time, p.needsEnter, p.inclusive) = (o.state, o.time, o.needsEnter, o.inclusive);
            }
            layers[l] = p;
        }
        int n = slots.Count;
        _slots = slots.ToArray();
        _values = new Vector4[n];
        _objects = new object?[n];
        _written = new int[n];
        _fadeValues = new Vector4[n];
        _fadeObjects = new object?[n];
        _fadeWritten = new int[n];
        _layers = layers;
        _layersBefore = Array.Empty<LayerPlayer>();
    }

    private void BindParameters(AnimatorController c, AnimatorController? previous, float[] oldFloats, int[] oldInts, bool[] oldBools)
    {
        int n = c.parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            AnimatorParameter p = c.parameters[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            _bools[i] = p.defaultBool;
            int old = previous is null || previous.IsDestroyed || oldFloats.Length != previous.parameters.Length ? -1 : previous.IndexOfParameter(p.hash);
            if (old >= 0 && previous!.parameters[old].type == p.type)
            {
                _floats[i] = oldFloats[old];
                _ints[i] = oldInts[old];
                _bools[i] = oldBools[old];
            }
        }
    }

    private static StateMachineBehaviour[] Copies(StateMachineBehaviour[] authored)
    {
        var copies = new List<StateMachineBehaviour>(authored.Length);
        foreach (StateMachineBehaviour b in authored)
        {
            if (b is not null)
            {
                copies.Add(b.CopyFor());
            }
        }
        return copies.ToArray();
    }

    private int SlotOf(AnimationTrack track, AnimatorState state, Dictionary<string, int> slotOf, List<TrackBinding> slots)
    {
        string key = $"{track.kind}|{track.path}|{track.component}|{track.member}|{TrackSampler.Axes(track)}";
        if (slotOf.TryGetValue(key, out int slot))
        {
            return slot;
        }
        TrackBinding? binding = Resolve(track, out string? problem);
        if (binding is null)
        {
            EngineLog.Warning($"Animator on '{Name}', state '{state.name}': {track.kind} track {problem}; it is skipped", this);
            slotOf[key] = -1;
            return -1;
        }
        slots.Add(binding);
        slotOf[key] = slots.Count - 1;
        return slots.Count - 1;
    }

    private TrackBinding? Resolve(AnimationTrack track, out string? problem)
    {
        problem = null;
        Transform? target = track.path.Length == 0 ? Transform : Transform.Find(track.path);
        if (target is null)
        {
            problem = $"targets '{track.path}', which is not a child of this object";
            return null;
        }
        switch (track.kind)
        {
            case TrackKind.LocalPosition:
            case TrackKind.LocalScale:
            case TrackKind.LocalEulerZ:
                return new TransformBinding(target, track.kind, TrackSampler.Axes(track));
            case TrackKind.Active:
                return new FlagBinding(target.GameObject);
        }
        Component? component = FindComponent(target.GameObject, track.component);
        if (component is null)
        {
            problem = $"needs a '{track.component}' component on '{target.GameObject.Name}'";
            return null;
        }
        if (track.kind == TrackKind.Enabled)
        {
            if (component is Behaviour behaviour)
            {
                return new FlagBinding(behaviour);
            }
            problem = $"targets '{track.component}', which cannot be enabled";
            return null;
        }
        if (track.kind == TrackKind.Frames && !ResolveFrames(track, component.GetType(), out problem))
        {
            return null;
        }
        MemberBinding? member = MemberBinding.Create(component, track.kind, track.member);
        if (member is null)
        {
            problem = $"needs a writable member '{track.member}' of a fitting type on {component.GetType().Name}";
        }
        return member;
    }

    private static bool ResolveFrames(AnimationTrack track, Type componentType, out string? problem)
    {
        problem = null;
        if (track.resolvedFrames is not null)
        {
            return true;
        }
        Type? memberType = MemberSetters.MemberType(componentType, track.member);
        Func<Type, string, object?>? resolver = AnimationObjects.Resolver;
        if (memberType is null || resolver is null)
        {
            problem = memberType is null ? $"needs a writable member '{track.member}' on {componentType.Name}" : "has frames but nothing resolves frame names";
            return false;
        }
        var frames = new object?[track.frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = resolver(memberType, track.frames[i]);
            if (frames[i] is null || !memberType.IsInstanceOfType(frames[i]))
            {
                problem = $"frame '{track.frames[i]}' is not a {memberType.Name}";
                return false;
            }
        }
        track.resolvedFrames = frames;
        return true;
    }

    private static Component? FindComponent(GameObject gameObject, string typeName)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            for (Type? t = components[i].GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return components[i];
                }
            }
        }
        return null;
    }
}
