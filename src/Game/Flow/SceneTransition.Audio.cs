using System;
using System.Numerics;
using Tami.Engine.Audio;

namespace Tami.Game.Flow;

/// <summary>The mixer fades of the scene transition: music, ambience and video channels, in linear gain.</summary>
public sealed partial class SceneTransition
{
    private const float SilenceDecibels = -80f;

#pragma warning disable IDE1006, CA1051 // authored field names
    public string musicChannelVolume = string.Empty;
    public string ambienceChannelVolume = string.Empty;
    public string videoChannelVolume = string.Empty;

    /// <summary>The game's mixer as authored content; handed over as <see cref="Mixer"/> on creation.</summary>
    public AudioMixerAsset? mixerAsset;
#pragma warning restore IDE1006, CA1051

    private AudioMixer? mixer;
    private float originalMusicVolume = 1f;
    private float originalAmbienceVolume = 1f;
    private float originalVideoVolume = 1f;
    private Vector2 musicFade;
    private Vector2 ambienceFade;
    private Vector2 videoFade;

    // Set once a fade has touched the mixer in this passage; a skip can retarget the passage so that
    // it no longer fades, and the channels must then find their way back to the originals.
    private bool fadedThisPassage;
    private bool returningFades;

    /// <summary>The game's mixer; whoever builds it hands it over here. Its channel volumes at that moment are the originals.</summary>
    public AudioMixer? Mixer
    {
        get => mixer;
        set
        {
            mixer = value;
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
        originalMusicVolume = ReadVolume(musicChannelVolume);
        originalAmbienceVolume = ReadVolume(ambienceChannelVolume);
        originalVideoVolume = ReadVolume(videoChannelVolume);
    }

    private float ReadVolume(string parameter) =>
        mixer is not null && mixer.GetFloat(parameter, out float decibels) ? FromDecibels(decibels) : 1f;

    private void UpdateFadeRanges()
    {
        if (FromVideo == toVideo && !FromIntro)
        {
            if (fadedThisPassage && movementState == State.In)
            {
                // Retargeted past the intermission: from wherever the fade stopped back to the originals.
                returningFades = true;
                musicFade = new Vector2(ReadVolume(musicChannelVolume), originalMusicVolume);
                ambienceFade = new Vector2(ReadVolume(ambienceChannelVolume), originalAmbienceVolume);
                videoFade = new Vector2(ReadVolume(videoChannelVolume), originalVideoVolume);
            }
            return;
        }
        if (toVideo || FromIntro)
        {
            musicFade = new Vector2(originalMusicVolume, 0f);
            ambienceFade = movementState == State.Out ? new Vector2(originalAmbienceVolume, 0f) : new Vector2(0f, 1f);
            videoFade = new Vector2(0f, originalVideoVolume);
        }
        else
        {
            musicFade = new Vector2(0f, originalMusicVolume);
            ambienceFade = new Vector2(1f, originalAmbienceVolume);
            videoFade = new Vector2(originalVideoVolume, 0f);
        }
    }

    private void UpdateFades(float p, float q)
    {
        if (mixer is null)
        {
            return;
        }
        if (returningFades)
        {
            Write(musicChannelVolume, musicFade, p);
            Write(ambienceChannelVolume, ambienceFade, p);
            Write(videoChannelVolume, videoFade, p);
        }
        else if (FadeAudio)
        {
            fadedThisPassage = true;
            ApplyFades(p, q);
        }
    }

    /// <summary>A passage whose fades were abandoned by a skip ends with the channels at their originals.</summary>
    private void EndFades()
    {
        if (returningFades && mixer is not null)
        {
            Write(musicChannelVolume, musicFade, 1f);
            Write(ambienceChannelVolume, ambienceFade, 1f);
            Write(videoChannelVolume, videoFade, 1f);
        }
        fadedThisPassage = false;
        returningFades = false;
    }

    private void ApplyFades(float p, float q)
    {
        FadeParameters(movementState, p, q, FromIntro, FromVideo, toVideo, out float music, out float ambience, out float video);
        Write(musicChannelVolume, musicFade, music);
        Write(ambienceChannelVolume, ambienceFade, ambience);
        Write(videoChannelVolume, videoFade, video);
    }

    private void Write(string parameter, Vector2 fade, float t)
    {
        float gain = fade.X + ((fade.Y - fade.X) * Math.Clamp(t, 0f, 1f));
        mixer!.SetFloat(parameter, ToDecibels(gain));
    }
}
