using Tami.Engine.Audio;
using Tami.Engine.Objects;

namespace Tami.Game.Audio;

/// <summary>A sound asset: decides, each time it is asked, which clip plays, through which bus and how loud.</summary>
public abstract class Sound : DataAsset
{
    public AudioMixerGroup? mixerGroup;
    public float volume = 1f;

    /// <summary>The clip to play now; for random pools every read is a pick.</summary>
    public abstract AudioClip? Clip { get; }

    public virtual AudioMixerGroup? MixerGroup => mixerGroup;

    public virtual float Volume => volume;
}
