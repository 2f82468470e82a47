using Tami.Engine.Audio;
using Tami.Engine.Objects;

namespace Tami.Game.Audio;

/// <summary>A sound asset: decides, each time it is asked, which clip plays, through which bus and how loud.</summary>
public abstract class Sound : DataAsset
{
    public AudioMixerGroup? mixerGroup;
    public float volume = 1f;

    /// <summary>Voices of one clip that may ring at once; a further hit takes over from the oldest (0: no limit).</summary>
    public int maxInstances;

    /// <summary>The clip to play now; for random pools every read is a pick.</summary>
    public abstract AudioClip? Clip { get; }

    public virtual AudioMixerGroup? MixerGroup => mixerGroup;

    public virtual float Volume => volume;
}
