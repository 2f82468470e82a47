using System;
using System.Collections.Generic;
using Tami.Engine.Content;
using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>
/// Authored animation data shared by every animator that plays it: parameters, layers of states with
/// their motions, behaviours and transitions. Names are resolved to indices once, when the controller is
/// loaded (or on first use when it was made in code); mistakes fail there with the file and the place.
/// </summary>
public sealed class AnimatorController : DataAsset, ISerializationCallbackReceiver
{
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimatorLayer[] layers = Array.Empty<AnimatorLayer>();

    private readonly Dictionary<int, int> _parameterIndex = new();
    private bool _prepared;

    internal bool Prepared => _prepared;

    /// <summary>Index of a parameter by name hash, or -1.</summary>
    public int IndexOfParameter(int nameHash) => _parameterIndex.TryGetValue(nameHash, out int i) ? i : -1;

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    void ISerializationCallbackReceiver.OnAfterDeserialize() => Prepare();

    /// <summary>Resolves names to indices and sorts events; call again after changing a controller made in code.</summary>
    public void Prepare()
    {
        _parameterIndex.Clear();
        for (int i = 0; i < parameters.Length; i++)
        {
            AnimatorParameter p = parameters[i];
            if (string.IsNullOrEmpty(p.name))
            {
                throw Problem($"parameter {i + 1} has no name", p.line);
            }
            p.hash = NameHash.Of(p.name);
            if (!_parameterIndex.TryAdd(p.hash, i))
            {
                throw Problem($"parameter '{p.name}' is declared twice", p.line);
            }
        }
        if (layers.Length == 0)
        {
            throw Problem("expected at least one layer");
        }
        for (int l = 0; l < layers.Length; l++)
        {
            PrepareLayer(layers[l], l);
        }
        _prepared = true;
    }

    private void PrepareLayer(AnimatorLayer layer, int index)
    {
        string where = $"layer '{(layer.name.Length > 0 ? layer.name : index.ToString(System.Globalization.CultureInfo.InvariantCulture))}'";
        if (layer.states.Length == 0)
        {
            throw Problem($"{where} has no states", layer.line);
        }
        for (int s = 0; s < layer.states.Length; s++)
        {
            AnimatorState state = layer.states[s];
            if (string.IsNullOrEmpty(state.name))
            {
                throw Problem($"{where}: state {s + 1} has no name", state.line);
            }
            state.hash = NameHash.Of(state.name);
            if (layer.IndexOfState(state.hash) != s)
            {
                throw Problem($"{where}: state '{state.name}' is declared twice", state.line);
            }
            state.length = state.motion.ResolveLength();
            state.timeParameterIndex = -1;
            if (state.timeParameter.Length > 0)
            {
                state.timeParameterIndex = IndexOfParameter(NameHash.Of(state.timeParameter));
                if (state.timeParameterIndex < 0 || parameters[state.timeParameterIndex].type != AnimatorParameterType.Float)
                {
                    throw Problem($"{where}, state '{state.name}': time parameter '{state.timeParameter}' is not a float parameter", state.line);
                }
            }
            state.events = (AnimationEvent[])state.motion.events.Clone();
            Array.Sort(state.events, static (a, b) => a.time.CompareTo(b.time));
            foreach (AnimationEvent e in state.events)
            {
                if (string.IsNullOrEmpty(e.function))
                {
                    throw Problem($"{where}, state '{state.name}': an event at {e.time} names no function", e.line);
                }
            }
        }
        layer.defaultIndex = 0;
        if (layer.defaultState.Length > 0)
        {
            layer.defaultIndex = layer.IndexOfState(NameHash.Of(layer.defaultState));
            if (layer.defaultIndex < 0)
            {
                throw Problem($"{where}: default state '{layer.defaultState}' is not one of its states", layer.line);
            }
        }
        PrepareTransitions(layer, layer.anyStateTransitions, $"{where}, any state");
        foreach (AnimatorState state in layer.states)
        {
            PrepareTransitions(layer, state.transitions, $"{where}, state '{state.name}'");
        }
    }

    private void PrepareTransitions(AnimatorLayer layer, AnimatorTransition[] transitions, string where)
    {
        for (int t = 0; t < transitions.Length; t++)
        {
            AnimatorTransition tr = transitions[t];
            string at = $"{where}, transition {t + 1}";
            tr.destination = layer.IndexOfState(NameHash.Of(tr.to));
            if (tr.destination < 0)
            {
                throw Problem($"{at}: no state '{tr.to}' in this layer", tr.line);
            }
            if (tr.conditions.Length == 0 && !tr.hasExitTime)
            {
                throw Problem($"{at}: needs a condition or an exit time", tr.line);
            }
            foreach (AnimatorCondition c in tr.conditions)
            {
                c.parameterIndex = IndexOfParameter(NameHash.Of(c.parameter));
                if (c.parameterIndex < 0)
                {
                    throw Problem($"{at}: no parameter '{c.parameter}'", c.line);
                }
                AnimatorParameterType type = parameters[c.parameterIndex].type;
                bool flag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                bool flagMode = c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
                if (flag != flagMode || (type == AnimatorParameterType.Float && c.mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
                {
                    throw Problem($"{at}: a {type} parameter ('{c.parameter}') cannot be tested with {c.mode}", c.line);
                }
            }
        }
    }

    private ContentException Problem(string message, int line = 0) =>
        new(AssetPath.Length > 0 ? "content/" + AssetPath + ".yaml" : $"controller '{Name}'", line, message);
}
