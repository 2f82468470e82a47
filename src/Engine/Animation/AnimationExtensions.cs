namespace Tami.Engine.Animation;

/// <summary>Helpers over an animator's public parameters, shared by every caller.</summary>
public static class AnimationExtensions
{
    /// <summary>Clears every trigger parameter, so that none set earlier fires a later transition.</summary>
    public static void ResetAllTriggers(this Animator animator)
    {
        int count = animator.ParameterCount;
        for (int i = 0; i < count; i++)
        {
            AnimatorParameter parameter = animator.GetParameter(i);
            if (parameter.type == AnimatorParameterType.Trigger)
            {
                animator.ResetTrigger(parameter.NameHash);
            }
        }
    }
}
