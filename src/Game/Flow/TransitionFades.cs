using Tami.Engine.Audio;
using State = Tami.Game.Flow.SceneTransition.State;

namespace Tami.Game.Flow;

/// <summary>
/// The mixer fades of a passage into or out of an intermission, or out of the title: the music,
/// ambience and video channels, each from its volume when the mixer was handed over.
/// </summary>
public sealed class TransitionFades
{
    private readonly MixerChannelFade _music;
    private readonly MixerChannelFade _ambience;
    private readonly MixerChannelFade _video;
    private AudioMixer? _mixer;

    public TransitionFades(string musicParameter, string ambienceParameter, string videoParameter)
    {
        _music = new MixerChannelFade(musicParameter);
        _ambience = new MixerChannelFade(ambienceParameter);
        _video = new MixerChannelFade(videoParameter);
    }

    /// <summary>The game's mixer; its channel volumes when handed over are the originals.</summary>
    public AudioMixer? Mixer
    {
        get => _mixer;
        set
        {
            _mixer = value;
            _music.ReadOriginal(value);
            _ambience.ReadOriginal(value);
            _video.ReadOriginal(value);
        }
    }

    /// <summary>Only passages into or out of an intermission, and out of the title, fade the mixer.</summary>
    public static bool Fades(bool fromIntro, bool fromVideo, bool toVideo) => fromVideo != toVideo || fromIntro;

    /// <summary>Fade parameters of the three channels in one stage, from the stage progress and the whole passage's progress.</summary>
    internal static void FadeParameters(State stage, float p, float q, bool fromIntro, bool fromVideo, bool toVideo, out float music, out float ambience, out float video)
    {
        bool moved = stage is State.Out or State.In;
        if (fromIntro)
        {
            music = stage == State.Out ? p : stage == State.In ? 0f : 1f;
        }
        else
        {
            music = stage == State.In && !toVideo ? 1f : q;
        }
        ambience = fromVideo ? q : moved ? p : 1f;
        if ((stage == State.Out && !toVideo) || (stage == State.In && toVideo))
        {
            video = p;
        }
        else
        {
            video = toVideo ? 0f : 1f;
        }
    }

    /// <summary>Sets each channel's fade for the pan that begins: the way out, or the way in.</summary>
    public void BeginPan(bool wayOut, bool fromIntro, bool fromVideo, bool toVideo)
    {
        if (!Fades(fromIntro, fromVideo, toVideo))
        {
            return;
        }
        if (toVideo || fromIntro)
        {
            _music.Between(_music.Original, 0f);
            if (wayOut)
            {
                _ambience.Between(_ambience.Original, 0f);
            }
            else
            {
                _ambience.Between(0f, 1f);
            }
            _video.Between(0f, _video.Original);
        }
        else
        {
            _music.Between(0f, _music.Original);
            _ambience.Between(1f, _ambience.Original);
            _video.Between(_video.Original, 0f);
        }
    }

    public void Write(State stage, float p, float q, bool fromIntro, bool fromVideo, bool toVideo)
    {
        if (_mixer is null)
        {
            return;
        }
        FadeParameters(stage, p, q, fromIntro, fromVideo, toVideo, out float music, out float ambience, out float video);
        _music.Write(_mixer, music);
        _ambience.Write(_mixer, ambience);
        _video.Write(_mixer, video);
    }
}
