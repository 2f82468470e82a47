using System.Collections.Generic;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame, after Update and the routines,
/// every enabled animator advances its layers: the play head moves, animation events it passed fire,
/// at most one transition per layer is taken, state behaviours hear of it, and the motion's values are
/// written (only when they change). A transition with a duration tells the behaviours of the exit and
/// the enter when it starts, then blends positions, scales, angles, colours and floats over its length
/// while flags and frames take the destination's values at once. A disabled animator keeps its state and
/// parameters. Swapping the controller restarts every layer at its default state at the next step and
/// keeps the values of parameters the new controller has too (same name and type).
/// </summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    private readonly HashSet<int> _warned = new();

    /// <summary>The controller being played. Another one is bound at the next use or step, so components added meanwhile receive its events.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    public int ParameterCount => EnsureBound() ? _bound!.parameters.Length : 0;

    public AnimatorParameter GetParameter(int index)
    {
        EnsureBound();
        return _bound!.parameters[index];
    }

    public bool HasParameter(int nameHash) => EnsureBound() && _bound!.IndexOfParameter(nameHash) >= 0;

    public void SetBool(int nameHash, bool value)
    {
        int i = Find(nameHash, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public void SetBool(string name, bool value) => SetBool(NameHash.Of(name), value);

    public bool GetBool(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(string name) => GetBool(NameHash.Of(name));

    public void SetTrigger(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void SetTrigger(string name) => SetTrigger(NameHash.Of(name));

    public void ResetTrigger(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(NameHash.Of(name));

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(int nameHash, float value)
    {
        int i = Find(nameHash, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(NameHash.Of(name), value);

    public float GetFloat(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(string name) => GetFloat(NameHash.Of(name));

    public void SetInteger(int nameHash, int value)
    {
        int i = Find(nameHash, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(NameHash.Of(name), value);

    public int GetInteger(int nameHash)
    {
        int i = Find(nameHash, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public int GetInteger(string name) => GetInteger(NameHash.Of(name));

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to a state at once, cancelling a
    /// cross-fade. A normalized time of negative infinity starts a new state at 0 and leaves the time of the
    /// state already playing alone. Events at exactly the start time fire at the next step. Playing another
    /// state tells behaviours of the exit and the enter; replaying the current one only moves the play head.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound())
        {
            return;
        }
        int state = -1;
        if (layer < 0)
        {
            for (int l = 0; l < _layers.Length && state < 0; l++)
            {
                state = _bound!.layers[l].IndexOfState(stateHash);
                layer = l;
            }
        }
        else if (layer < _layers.Length)
        {
            state = _bound!.layers[layer].IndexOfState(stateHash);
        }
        if (state < 0)
        {
            WarnOnce(stateHash ^ 0x5f3759df, $"Animator.Play: no state with hash {stateHash} in layer {layer} of '{_bound!.Name}'");
            return;
        }
        PlayState(layer, state, normalizedTime);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(NameHash.Of(stateName), layer, normalizedTime);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || layerIndex < 0 || layerIndex >= _layers.Length)
        {
            return default;
        }
        LayerPlayer p = _layers[layerIndex];
        return InfoOf(layerIndex, p.needsEnter ? _bound!.layers[layerIndex].defaultIndex : p.state, p.time);
    }

    public bool IsInTransition(int layerIndex) =>
        EnsureBound() && layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].source >= 0;

    /// <summary>This animator's copies of the state behaviours of type T, layers' first.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list.ToArray();
    }

    public void GetBehaviours<T>(List<T> results) where T : StateMachineBehaviour
    {
        results.Clear();
        if (!EnsureBound())
        {
            return;
        }
        foreach (LayerPlayer p in _layers)
        {
            Collect(p.layerBehaviours, results);
            foreach (StateMachineBehaviour[] sb in p.stateBehaviours)
            {
                Collect(sb, results);
            }
        }
    }

    /// <summary>Advances by the given seconds now, as the frame loop does; for tools and tests.</summary>
    public void Advance(float deltaSeconds)
    {
        if (EnsureBound())
        {
            Step(deltaSeconds);
        }
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => AnimatorModule.Instance.Add(this);

    protected override void OnDisable() => AnimatorModule.Instance.Remove(this);

    internal int ModuleIndex { get; set; } = -1;

    internal void StepFromModule()
    {
        if (EnsureBound())
        {
            Step(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    private static void Collect<T>(StateMachineBehaviour[] from, List<T> into) where T : StateMachineBehaviour
    {
        for (int i = 0; i < from.Length; i++)
        {
            if (from[i] is T t)
            {
                into.Add(t);
            }
        }
    }

    private int Find(int nameHash, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            return -1;
        }
        int i = _bound!.IndexOfParameter(nameHash);
        if (i < 0)
        {
            WarnOnce(nameHash, $"Animator on '{Name}': parameter with hash {nameHash} does not exist in '{_bound.Name}'");
            return -1;
        }
        if (_bound.parameters[i].type != type)
        {
            WarnOnce(nameHash, $"Animator on '{Name}': parameter '{_bound.parameters[i].name}' is a {_bound.parameters[i].type}, not a {type}");
            return -1;
        }
        return i;
    }

    private void WarnOnce(int key, string message)
    {
        if (_warned.Add(key))
        {
            EngineLog.Warning(message, this);
        }
    }
}
