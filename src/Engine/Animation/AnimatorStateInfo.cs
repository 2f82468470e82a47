using Tami.Engine.Objects;

namespace Tami.Engine.Animation;

/// <summary>A snapshot of the state a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int nameHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = nameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public int ShortNameHash { get; }

    /// <summary>Passes played: the integer part counts completed loops; a state that does not loop goes past 1 and stays.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public bool IsName(string name) => NameHash.Of(name) == ShortNameHash;
}
