using System;
using Tami.Engine.Animation;

namespace Tami.Game.Music;

/// <summary>
/// A state behaviour that learns, from its first notification, which animator and layer it runs
/// on, and then initialises itself once.
/// </summary>
public abstract class InitializedBehavior : StateMachineBehaviour
{
    [NonSerialized]
    private Animator? _animator;

    [NonSerialized]
    private int _layerIndex = -1;

    public Animator Animator
    {
        get => _animator ?? throw new InvalidOperationException("base's OnStateEnter/OnStateExit need to be called!");
        set
        {
            if (!ReferenceEquals(value, _animator))
            {
                _animator = value;
                Initialize();
            }
        }
    }

    public int LayerIndex
    {
        get => _layerIndex;
        set => _layerIndex = value;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Notified(animator, layerIndex);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Notified(animator, layerIndex);

    protected abstract void Initialize();

    private void Notified(Animator machine, int layer)
    {
        LayerIndex = layer;
        Animator = machine;
    }
}
