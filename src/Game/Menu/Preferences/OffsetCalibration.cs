using System;
using System.Globalization;
using Tami.Engine.Audio;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Audio;
using Tami.Game.Saves;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// The calibration screen: a click on every beat, each on its exact sample, and a flash drawn at the
/// heard time plus the offset, so the player moves the offset until the two meet. Or the player taps
/// along with the click (its button, or T) and the median of the taps' distances from the clicks is
/// proposed. The paused game's sound runs again meanwhile, for the click's sake, with every other bus
/// held at silence; that is why it is offered only where no puzzle runs (the title).
/// </summary>
public sealed class OffsetCalibration : Behaviour
{
    public Sound? click;
    public float beatsPerMinute = 90f;
    public float flashSeconds = 0.09f;
    public GameObject? flash;
    public TextLabel? proposal;
    public AudioMixerAsset? mixerAsset;
    public string[] quietParameters = ["MusicVolume", "AmbienceVolume", "VideoVolume", "EffectsVolume"];

    /// <summary>The bus the click plays on, past the ones held down.</summary>
    public string clickGroup = "Master";

    // Clicks are handed to the mixer this far ahead of their sample.
    private const double ScheduleAhead = 0.25;

    private readonly TapOffsets _taps = new();
    private float[] _heldLevels = [];
    private double _origin;
    private double _nextClick;
    private bool _wasPaused;
    private AudioMixerGroup? _clickBus;

    public double Period => 60.0 / beatsPerMinute;

    /// <summary>The audio time of the first click; the clicks follow every <see cref="Period"/> seconds.</summary>
    public double Origin => _origin;

    public TapOffsets Taps => _taps;

    /// <summary>The offset the taps suggest, in whole milliseconds within the allowed range.</summary>
    public int ProposedOffsetMs =>
        Math.Clamp((int)Math.Round(-_taps.Median() * 1000.0), -Settings.MaxVisualOffsetMs, Settings.MaxVisualOffsetMs);

    /// <summary>Whether the flash shows now: within its time after a beat, on the heard time plus the offset.</summary>
    public bool FlashOn(double dspTime, int offsetMs)
    {
        double shown = dspTime + (offsetMs / 1000.0) - _origin;
        if (shown < 0)
        {
            return false;
        }
        double phase = shown % Period;
        return phase < flashSeconds;
    }

    /// <summary>A tap heard now.</summary>
    public void Tap()
    {
        _taps.Add(AudioTime.DspTime, _origin, Period);
        if (proposal is not null)
        {
            string offset = ProposedOffsetMs.ToString("+0;-0;0", CultureInfo.InvariantCulture);
            proposal.text = _taps.Count == 1
                ? Localization.Format("1 tap: {0} ms proposed", offset)
                : Localization.Format("{0} taps: {1} ms proposed", _taps.Count, offset);
        }
    }

    /// <summary>Takes the offset the taps propose.</summary>
    public void UseProposal()
    {
        if (_taps.Count > 0 && Menu.Instance is { } menu)
        {
            menu.Settings.VisualOffsetMs = ProposedOffsetMs;
        }
    }

    protected override void OnEnable()
    {
        _taps.Clear();
        _wasPaused = AudioSystem.Paused;
        AudioSystem.Paused = false;
        _clickBus = mixerAsset?.Mixer.FindGroup(clickGroup);
        if (proposal is not null)
        {
            proposal.text = Localization.Translate("tap along with the click");
        }
        // The first click a little ahead, on a whole beat of the audio clock.
        _origin = Math.Ceiling((AudioTime.DspTime + ScheduleAhead) / Period) * Period;
        _nextClick = _origin;
        HoldOthersDown(true);
    }

    protected override void OnDisable()
    {
        HoldOthersDown(false);
        AudioSystem.Paused = _wasPaused;
    }

    protected override void Update()
    {
        double now = AudioTime.DspTime;
        while (_nextClick < now + ScheduleAhead)
        {
            if (click?.Clip is AudioClip clip)
            {
                AudioSystem.Engine.PlayScheduled(clip, new VoiceStart { Volume = click.Volume, Group = _clickBus ?? click.MixerGroup }, _nextClick);
            }
            _nextClick += Period;
        }
        if (flash != null)
        {
            bool on = FlashOn(now, Menu.Instance?.Settings.VisualOffsetMs ?? 0);
            if (flash.ActiveSelf != on)
            {
                flash.SetActive(on);
            }
        }
        if (Input.GetKeyDown(KeyCode.T))
        {
            Tap();
        }
    }

    private void HoldOthersDown(bool hold)
    {
        if (mixerAsset?.Mixer is not AudioMixer mixer)
        {
            return;
        }
        if (_heldLevels.Length != quietParameters.Length)
        {
            _heldLevels = new float[quietParameters.Length];
        }
        for (int i = 0; i < quietParameters.Length; i++)
        {
            if (hold)
            {
                _heldLevels[i] = mixer.GetFloat(quietParameters[i], out float db) ? db : 0f;
                mixer.SetFloat(quietParameters[i], Decibels.Floor);
            }
            else
            {
                mixer.SetFloat(quietParameters[i], _heldLevels[i]);
            }
        }
    }
}
