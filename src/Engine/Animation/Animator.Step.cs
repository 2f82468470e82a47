using System;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tami.Engine.Diagnostics;

namespace Tami.Engine.Animation;

/// <summary>
/// One step: every layer enters its default state if due, advances, fires the events it passed and
/// chooses at most one transition (consuming its triggers); only then are the chosen transitions taken
/// and the behaviours told, layer by layer. Choosing first means a behaviour that resets triggers when
/// its state is left cannot rob another layer of a trigger set before this step. Last, behaviours hear
/// the update and the sampled values are written (later layers win).
/// </summary>
public sealed partial class Animator
{
    private void Step(float deltaSeconds)
    {
        int version = _bindVersion;
        _enabledAtStep = Enabled;
        _stamp++;
        float dt = deltaSeconds * speed;
        for (int l = 0; l < _layers.Length; l++)
        {
            if (!Advance(l, _layers[l], dt, version))
            {
                return;
            }
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            LayerPlayer p = _layers[l];
            AnimatorTransition? chosen = p.chosen;
            p.chosen = null;
            if (chosen is not null && Take(l, p, chosen, version))
            {
                return;
            }
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            UpdateBehaviours(l, _layers[l]);
            if (Interrupted(version))
            {
                return;
            }
            Sample(l, _layers[l]);
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_written[i] == _stamp)
            {
                _slots[i].Apply(_values[i], _objects[i]);
            }
        }
    }

    /// <summary>Moves a layer's play heads, fires what they passed and picks its transition; false when a callback interrupted the step.</summary>
    private bool Advance(int l, LayerPlayer p, float dt, int version)
    {
        if (p.needsEnter)
        {
            p.needsEnter = false;
            p.inclusive = true;
            Enter(l, p.state);
            if (Interrupted(version))
            {
                return false;
            }
        }
        AnimatorState state = _bound!.layers[l].states[p.state];
        double before = p.time;
        p.time = state.timeParameterIndex >= 0 ? _floats[state.timeParameterIndex] * (double)state.length : p.time + (dt * state.speed);
        bool inclusive = p.inclusive;
        p.inclusive = false;
        if (!FireEvents(l, p.state, before, p.time, inclusive, version))
        {
            return false;
        }
        if (p.source >= 0)
        {
            AnimatorState from = _bound.layers[l].states[p.source];
            double sourceBefore = p.sourceTime;
            p.sourceTime += dt * from.speed;
            p.fadeElapsed += MathF.Abs(dt);
            if (!FireEvents(l, p.source, sourceBefore, p.sourceTime, false, version))
            {
                return false;
            }
            if (p.fadeElapsed >= p.fadeDuration)
            {
                p.source = -1;
            }
        }
        p.chosen = Choose(l, p, state, before);
        if (p.chosen is not null)
        {
            Consume(p.chosen);
        }
        return true;
    }

    private bool _enabledAtStep;

    /// <summary>A callback swapped the controller, destroyed or disabled this animator: the rest of the step is dropped.</summary>
    private bool Interrupted(int version) => version != _bindVersion || !ReferenceEquals(controller, _bound) || IsDestroyed || (_enabledAtStep && !Enabled);

    private static float Normalized(AnimatorState state, double time) =>
        state.length > 0f ? (float)(time / state.length) : 1f;

    private AnimatorStateInfo InfoOf(int layer, int state, double time)
    {
        AnimatorState s = _bound!.layers[layer].states[state];
        return new AnimatorStateInfo(s.hash, Normalized(s, time), s.length, s.speed * speed, s.loop);
    }

    private void PlayState(int layer, int state, float normalizedTime)
    {
        LayerPlayer p = _layers[layer];
        AnimatorState target = _bound!.layers[layer].states[state];
        bool same = !p.needsEnter && p.state == state;
        p.source = -1;
        if (same)
        {
            if (!float.IsNegativeInfinity(normalizedTime))
            {
                p.time = normalizedTime * (double)target.length;
                p.inclusive = true;
            }
            return;
        }
        int version = _bindVersion;
        if (!p.needsEnter)
        {
            Exit(layer, p.state);
            if (Interrupted(version))
            {
                return;
            }
        }
        p.needsEnter = false;
        p.state = state;
        p.time = float.IsNegativeInfinity(normalizedTime) ? 0.0 : normalizedTime * (double)target.length;
        p.inclusive = true;
        Enter(layer, state);
    }

    private AnimatorTransition? Choose(int layer, LayerPlayer p, AnimatorState state, double before)
    {
        AnimatorLayer authored = _bound!.layers[layer];
        float from = Normalized(state, before);
        float to = Normalized(state, p.time);
        for (int i = 0; i < authored.anyStateTransitions.Length; i++)
        {
            AnimatorTransition t = authored.anyStateTransitions[i];
            if ((t.destination != p.state || t.canTransitionToSelf) && Holds(t, state, from, to))
            {
                return t;
            }
        }
        for (int i = 0; i < state.transitions.Length; i++)
        {
            if (Holds(state.transitions[i], state, from, to))
            {
                return state.transitions[i];
            }
        }
        return null;
    }

    /// <summary>Leaves the playing state for the transition's destination; true when a callback interrupted the step.</summary>
    private bool Take(int layer, LayerPlayer p, AnimatorTransition chosen, int version)
    {
        int old = p.state;
        Exit(layer, old);
        if (Interrupted(version))
        {
            return true;
        }
        AnimatorState next = _bound!.layers[layer].states[chosen.destination];
        if (chosen.duration > 0f)
        {
            p.source = old;
            p.sourceTime = p.time;
            p.fadeElapsed = 0f;
            p.fadeDuration = chosen.duration;
        }
        else
        {
            p.source = -1;
        }
        p.state = chosen.destination;
        p.time = chosen.offset * (double)next.length;
        Enter(layer, p.state);
        if (Interrupted(version))
        {
            return true;
        }
        // Events at the entry point belong to this step; the next step starts past them.
        return !FireEvents(layer, p.state, p.time, p.time, true, version);
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, float from, float to)
    {
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, state, from, to))
        {
            return false;
        }
        AnimatorCondition[] cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            AnimatorCondition c = cs[i];
            int k = c.parameterIndex;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[k],
                AnimatorConditionMode.IfNot => !_bools[k],
                AnimatorConditionMode.Greater => Value(k) > c.threshold,
                AnimatorConditionMode.Less => Value(k) < c.threshold,
                AnimatorConditionMode.Equals => _ints[k] == (int)c.threshold,
                _ => _ints[k] != (int)c.threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private static bool ExitTimeReached(float exitTime, AnimatorState state, float from, float to)
    {
        if (state.loop && state.length > 0f && exitTime < 1f)
        {
            // Once per pass: the play head crossed exitTime + k during this step.
            return MathF.Floor(to - exitTime) > MathF.Floor(from - exitTime) || (from == 0f && to == 0f && exitTime <= 0f);
        }
        return to >= exitTime;
    }

    private float Value(int index) => _bound!.parameters[index].type == AnimatorParameterType.Int ? _ints[index] : _floats[index];

    private void Consume(AnimatorTransition t)
    {
        AnimatorCondition[] cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            if (_bound!.parameters[cs[i].parameterIndex].type == AnimatorParameterType.Trigger)
            {
                _bools[cs[i].parameterIndex] = false;
            }
        }
    }

    /// <summary>Fires the events of a state whose times lie in (from, to], or [from, to] when inclusive; every pass of a loop counts.</summary>
    private bool FireEvents(int layer, int stateIndex, double from, double to, bool inclusive, int version)
    {
        AnimatorState state = _bound!.layers[layer].states[stateIndex];
        AnimationEvent[] events = state.events;
        if (events.Length == 0 || to < from)
        {
            return true;
        }
        EventReceiver[][] receivers = _layers[layer].receivers[stateIndex];
        double length = state.length;
        bool loop = state.loop && length > 0;
        double pass = loop ? Math.Floor(from / length) * length : 0.0;
        while (pass <= to)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = pass + events[i].time;
                if ((at > from || (inclusive && at == from)) && at <= to)
                {
                    EventReceiver[] r = receivers[i];
                    for (int k = 0; k < r.Length; k++)
                    {
                        r[k].Invoke(events[i]);
                        if (Interrupted(version))
                        {
                            return false;
                        }
                    }
                }
            }
            if (!loop)
            {
                break;
            }
            pass += length;
        }
        return true;
    }

    private void Enter(int layer, int state)
    {
        LayerPlayer p = _layers[layer];
        AnimatorStateInfo info = InfoOf(layer, state, p.time);
        int version = _bindVersion;
        Notify(p.layerBehaviours, 0, info, layer, version);
        if (!Interrupted(version))
        {
            Notify(p.stateBehaviours[state], 0, info, layer, version);
        }
    }

    private void Exit(int layer, int state)
    {
        LayerPlayer p = _layers[layer];
        AnimatorStateInfo info = InfoOf(layer, state, p.time);
        int version = _bindVersion;
        Notify(p.stateBehaviours[state], 2, info, layer, version);
        if (!Interrupted(version))
        {
            Notify(p.layerBehaviours, 2, info, layer, version);
        }
    }

    private void UpdateBehaviours(int layer, LayerPlayer p)
    {
        StateMachineBehaviour[] own = p.stateBehaviours[p.state];
        if (own.Length == 0 && p.layerBehaviours.Length == 0)
        {
            return;
        }
        AnimatorStateInfo info = InfoOf(layer, p.state, p.time);
        int version = _bindVersion;
        Notify(p.layerBehaviours, 1, info, layer, version);
        if (!Interrupted(version))
        {
            Notify(own, 1, info, layer, version);
        }
    }

    [SuppressMessage("Design", "CA1031", Justification = "A script's failure is logged against its object and the frame goes on.")]
    private void Notify(StateMachineBehaviour[] behaviours, int what, AnimatorStateInfo info, int layer, int version)
    {
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                switch (what)
                {
                    case 0:
                        behaviours[i].OnStateEnter(this, info, layer);
                        break;
                    case 1:
                        behaviours[i].OnStateUpdate(this, info, layer);
                        break;
                    default:
                        behaviours[i].OnStateExit(this, info, layer);
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, this);
            }
            if (Interrupted(version))
            {
                return;
            }
        }
    }

    private void Sample(int layer, LayerPlayer p)
    {
        AnimatorState[] states = _bound!.layers[layer].states;
        if (p.source < 0)
        {
            SampleState(states[p.state], p.trackSlots[p.state], p.time, _values, _objects, _written);
            return;
        }
        SampleState(states[p.source], p.trackSlots[p.source], p.sourceTime, _fadeValues, _fadeObjects, _fadeWritten);
        float w = p.fadeDuration > 0f ? Math.Clamp(p.fadeElapsed / p.fadeDuration, 0f, 1f) : 1f;
        int[] slots = p.trackSlots[p.state];
        AnimatorState state = states[p.state];
        float t = LocalTime(state, p.time);
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0)
            {
                continue;
            }
            TrackSampler.Sample(state.motion.tracks[i], t, state.loop, state.length, out Vector4 v, out object? o);
            if (_fadeWritten[s] == _stamp && !_slots[s].Discrete)
            {
                v = Vector4.Lerp(_fadeValues[s], v, w);
            }
            _fadeWritten[s] = 0;
            _values[s] = v;
            _objects[s] = o;
            _written[s] = _stamp;
        }
        // What only the fading state animates holds its value until the fade ends.
        for (int s = 0; s < _fadeWritten.Length; s++)
        {
            if (_fadeWritten[s] == _stamp)
            {
                _values[s] = _fadeValues[s];
                _objects[s] = _fadeObjects[s];
                _written[s] = _stamp;
            }
        }
    }

    private void SampleState(AnimatorState state, int[] slots, double time, Vector4[] values, object?[] objects, int[] written)
    {
        float t = LocalTime(state, time);
        AnimationTrack[] tracks = state.motion.tracks;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0)
            {
                continue;
            }
            TrackSampler.Sample(tracks[i], t, state.loop, state.length, out values[s], out objects[s]);
            written[s] = _stamp;
        }
    }

    private static float LocalTime(AnimatorState state, double time)
    {
        if (state.length <= 0f)
        {
            return 0f;
        }
        if (state.loop)
        {
            double r = time % state.length;
            return (float)(r < 0 ? r + state.length : r);
        }
        return (float)Math.Clamp(time, 0.0, state.length);
    }
}
