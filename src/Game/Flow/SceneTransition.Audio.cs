using System;
using System.Numerics;
using Tami.Engine.Audio;

namespace Tami.Game.Flow;

/// <summary>The mixer fades of the scene transition: music, ambience and video channels, in linear gain.</summary>
public sealed partial class SceneTransition
{
    private const float SilenceDecibels = -80f;

    public string musicChannelVolume = string.Empty;
    public string ambienceChannelVolume = string.Empty;
    public string videoChannelVolume = string.Empty;

    /// <summary>The game's mixer as authored content; handed over as <see cref="Mixer"/> on creation.</summary>
    public AudioMixerAsset? mixerAsset;

    private AudioMixer? _mixer;
    private float _originalMusicVolume = 1f;
    private float _originalAmbienceVolume = 1f;
    private float _originalVideoVolume = 1f;
    private Vector2 _musicFade;
    private Vector2 _ambienceFade;
    private Vector2 _videoFade;

    /// <summary>The game's mixer; whoever builds it hands it over here. Its channel volumes at that moment are the originals.</summary>
    public AudioMixer? Mixer
    {
        get => _mixer;
        set
        {
            _mixer = value;
            ReadOriginalVolumes();
        }
    }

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

    internal static float ToDecibels(float gain) => gain == 0f ? SilenceDecibels : 20f * MathF.Log10(gain);

    private static float FromDecibels(float decibels) => MathF.Pow(10f, decibels / 20f);

    private void ReadOriginalVolumes()
    {
        _originalMusicVolume = ReadVolume(musicChannelVolume);
        _originalAmbienceVolume = ReadVolume(ambienceChannelVolume);
        _originalVideoVolume = ReadVolume(videoChannelVolume);
    }

    private float ReadVolume(string parameter) =>
        _mixer is not null && _mixer.GetFloat(parameter, out float decibels) ? FromDecibels(decibels) : 1f;

    private void UpdateFadeRanges()
    {
        if (FromVideo == _toVideo && !FromIntro)
        {
            return;
        }
        if (_toVideo || FromIntro)
        {
            _musicFade = new Vector2(_originalMusicVolume, 0f);
            _ambienceFade = _movementState == State.Out ? new Vector2(_originalAmbienceVolume, 0f) : new Vector2(0f, 1f);
            _videoFade = new Vector2(0f, _originalVideoVolume);
        }
        else
        {
            _musicFade = new Vector2(0f, _originalMusicVolume);
            _ambienceFade = new Vector2(1f, _originalAmbienceVolume);
            _videoFade = new Vector2(_originalVideoVolume, 0f);
        }
    }

    private void ApplyFades(float p, float q)
    {
        if (_mixer is null)
        {
            return;
        }
        FadeParameters(_movementState, p, q, FromIntro, FromVideo, _toVideo, out float music, out float ambience, out float video);
        Write(musicChannelVolume, _musicFade, music);
        Write(ambienceChannelVolume, _ambienceFade, ambience);
        Write(videoChannelVolume, _videoFade, video);
    }

    private void Write(string parameter, Vector2 fade, float t)
    {
        float gain = fade.X + ((fade.Y - fade.X) * Math.Clamp(t, 0f, 1f));
        _mixer!.SetFloat(parameter, ToDecibels(gain));
    }
}
