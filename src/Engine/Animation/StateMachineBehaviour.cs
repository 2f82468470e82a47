using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>
/// Authored logic attached to a state or to a whole layer of a controller. Every animator that plays the
/// controller gets its own copy (authored fields copied), so a behaviour may keep per-animator state.
/// On a state change the old state's exit is told before the new state's enter. On enter the layer's
/// behaviours are told before the state's; on exit the state's before the layer's. Update runs after the
/// animator advanced, for the state that is playing.
/// </summary>
public abstract class StateMachineBehaviour : DataAsset
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    internal StateMachineBehaviour CopyFor()
    {
        var copy = (StateMachineBehaviour)System.Activator.CreateInstance(GetType(), nonPublic: true)!;
        copy.Name = Name;
        foreach (System.Reflection.FieldInfo f in SerializedFields.Of(GetType()))
        {
            f.SetValue(copy, f.GetValue(this));
        }
        return copy;
    }
}
