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

    // Set once this passage has faded the mixer. A skip can retarget a passage so that it no longer
    // fades, and the channels must then find their way back to the originals.
    private bool _faded;
    private bool _returning;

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
            if (!wayOut && _faded && _mixer is not null)
            {
                // Retargeted past the intermission: from wherever the fade stopped back to the originals.
                _returning = true;
                _music.Between(_music.Current(_mixer), _music.Original);
                _ambience.Between(_ambience.Current(_mixer), _ambience.Original);
                _video.Between(_video.Current(_mixer), _video.Original);
            }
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

    /// <summary>Writes this moment of the passage's fades, if it has any.</summary>
    public void Update(State stage, float p, float q, bool fromIntro, bool fromVideo, bool toVideo)
    {
        if (_mixer is null)
        {
            return;
        }
        if (_returning)
        {
            _music.Write(_mixer, p);
            _ambience.Write(_mixer, p);
            _video.Write(_mixer, p);
        }
        else if (Fades(fromIntro, fromVideo, toVideo))
        {
            _faded = true;
            Write(stage, p, q, fromIntro, fromVideo, toVideo);
        }
    }

    /// <summary>The passage is over: fades a skip abandoned end at the originals.</summary>
    public void End()
    {
        if (_returning && _mixer is not null)
        {
            _music.Write(_mixer, 1f);
            _ambience.Write(_mixer, 1f);
            _video.Write(_mixer, 1f);
        }
        _faded = false;
        _returning = false;
    }

    private void Write(State stage, float p, float q, bool fromIntro, bool fromVideo, bool toVideo)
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
