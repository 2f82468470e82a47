using System;
using Tami.Engine.Animation;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Flow;
using Tami.Game.Saves;

namespace Tami.Game.Menu;

/// <summary>
/// The one overlay that lives across scene changes. In a level it is the pause menu (opened by its
/// button, by the back key or by leaving the window); between levels it runs the continue prompt:
/// the scene waits, after a time-out the prompt shows, and a tap on the background goes on. Its
/// visible states live in its animator; the component keeps the few flags the animator does not
/// hold and turns the player's actions into animator flags and events.
/// </summary>
public sealed class Menu : Behaviour
{
    /// <summary>The mixer level that silences the game, in decibels.</summary>
    public const float MutedDecibels = -80f;

    private static readonly int ActiveHash = NameHash.Of("Active");
    private static readonly int DisabledHash = NameHash.Of("Disabled");
    private static readonly int LevelSelectHash = NameHash.Of("LevelSelect");
    private static readonly int ReloadHash = NameHash.Of("Reload");
    private static readonly int WaitHash = NameHash.Of("Wait");
    private static readonly int ContinueHash = NameHash.Of("Continue");
    private static readonly int AudioHash = NameHash.Of("Audio");

    public float continueTimeout = 5f;
    public AudioMixerAsset? mixerAsset;
    public string masterVolumeParameter = "Master Volume";
    public bool pauseWhenActive = true;
    public AuthoredEvent onContinue = new();
    public AuthoredEvent onReload = new();
    public Behaviour[] disableWhileReloading = Array.Empty<Behaviour>();
    public GameObject? quitDialog;

    /// <summary>Tells the title apart: it has its own play control and never waits for a continue.</summary>
    public SceneList? sceneList;

    /// <summary>The privacy policy, opened in the system browser (http or https only).</summary>
    public string privacyPolicyUrl = string.Empty;

    private AudioMixer? _mixer;
    private Animator? _animator;
    private Settings? _settings;
    private float _continueTimeoutStart = float.PositiveInfinity;
    private bool _active;
    private bool _disabled;
    private bool _levelSelect;
    private bool _reload;
    private bool _wait;
    private bool _continue;
    private bool _confirmQuit;
    private bool _audio = true;
    private bool _subscribed;
    private Action? _closeRequested;

    public static Menu? Instance { get; private set; }

    /// <summary>The saved settings, read on first use.</summary>
    public Settings Settings => _settings ??= new Settings();

    public AudioMixer? Mixer
    {
        get => _mixer;
        set => _mixer = value;
    }

    public bool IsLevel { get; set; }

    public bool Active
    {
        get => _active;
        set
        {
            SetFlag(ref _active, ActiveHash, value);
            SceneEvents.Pause = pauseWhenActive && value;
        }
    }

    public bool Disabled
    {
        get => _disabled;
        set
        {
            SetFlag(ref _disabled, DisabledHash, value);
        }
    }

    public bool LevelSelect
    {
        get => _levelSelect;
        set
        {
            SetFlag(ref _levelSelect, LevelSelectHash, value);
        }
    }

    public bool Reload
    {
        get => _reload;
        set
        {
            SetFlag(ref _reload, ReloadHash, value);
            foreach (Behaviour b in disableWhileReloading)
            {
                if (b != null)
                {
                    b.Enabled = !value;
                }
            }
        }
    }

    public bool Wait
    {
        get => _wait;
        set
        {
            SetFlag(ref _wait, WaitHash, value);
            _continueTimeoutStart = value ? Time.UnscaledTime : float.PositiveInfinity;
        }
    }

    public bool Continue
    {
        get => _continue;
        set
        {
            _continue = value;
            if (value)
            {
                Wait = false;
            }
            _animator?.SetBool(ContinueHash, value);
        }
    }

    public bool ConfirmQuit
    {
        get => _confirmQuit;
        set
        {
            _confirmQuit = value;
            quitDialog?.SetActive(value);
        }
    }

    /// <summary>Sound on: the mixer's own master level applies; off: the master is held at -80 dB. Saved as the opposite, "muted".</summary>
    public bool Audio
    {
        get => _audio;
        set
        {
            SetFlag(ref _audio, AudioHash, value);
            if (_mixer is not null)
            {
                if (value)
                {
                    _mixer.ClearFloat(masterVolumeParameter);
                }
                else
                {
                    _mixer.SetFloat(masterVolumeParameter, MutedDecibels);
                }
            }
            Settings.Muted = !value;
        }
    }

    /// <summary>Unscaled time at which the continue prompt shows by itself; +infinity while not waiting or on hold.</summary>
    public float ContinueTimeStamp
    {
        get
        {
            ContinueTimeoutOverride? o = ContinueTimeoutOverride.Instance;
            float timeout = o is null ? continueTimeout : o.Timeout;
            return _continueTimeoutStart + timeout;
        }
    }

    public bool ContinueTimeReached => Time.UnscaledTime >= ContinueTimeStamp;

    /// <summary>Whether a tap may show the prompt before its time: always, unless an override's unskippable part still runs.</summary>
    public bool CanSkipTimeOut
    {
        get
        {
            ContinueTimeoutOverride? o = ContinueTimeoutOverride.Instance;
            if (o is null)
            {
                return true;
            }
            float unskippable = o.UnskippableTimeout;
            return unskippable < 0f || Time.UnscaledTime - _continueTimeoutStart > unskippable;
        }
    }

    public void Open() => ActivateIfPossible();

    public void Close() => DeactivateIfPossible();

    public void OpenLevelSelect() => LevelSelect = true;

    public void CloseLevelSelect() => LevelSelect = false;

    public void DisableMenu() => Disabled = true;

    public void EnableMenu() => Disabled = false;

    public void ToggleAudio() => Audio = !_audio;

    /// <summary>Asks before quitting: the menu's quit control, Ctrl+Q and the window's close button all come here.</summary>
    public void AskQuit()
    {
        ActivateIfPossible();
        ConfirmQuit = true;
    }

    public void CancelQuit() => ConfirmQuit = false;

    public void QuitGame() => Application.Quit();

    public void OpenPrivacyPolicy() => Application.OpenUrl(privacyPolicyUrl);

    public void OnReload()
    {
        Reload = true;
        onReload.Invoke();
    }

    public void BackgroundClicked()
    {
        if (IsLevel || _active)
        {
            Active = false;
        }
        else if (_continue)
        {
            onContinue.Invoke();
        }
        else if (_wait && CanSkipTimeOut)
        {
            Continue = true;
        }
    }

    /// <summary>Back: closes the quit dialog first, then the rating request, then the level selection, else opens or closes the menu.</summary>
    public void EscapePressed()
    {
        if (_confirmQuit)
        {
            ConfirmQuit = false;
        }
        else if (RequestRating.Instance is { IsShowing: true } rating)
        {
            rating.Dismiss();
        }
        else if (_levelSelect && _active)
        {
            LevelSelect = false;
        }
        else if (_active)
        {
            DeactivateIfPossible();
        }
        else
        {
            ActivateIfPossible();
        }
    }

    public void ActivateIfPossible()
    {
        if (!_active && Blocked() is false)
        {
            Active = true;
        }
    }

    public void DeactivateIfPossible()
    {
        if (_active && Blocked() is false)
        {
            Active = false;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _animator = GetComponent<Animator>();
        if (mixerAsset != null)
        {
            _mixer ??= mixerAsset.Mixer;
        }
        _closeRequested = AskQuit;
    }

    protected override void OnEnable()
    {
        Subscribe();
        Application.CloseRequested += _closeRequested;
    }

    protected override void OnDisable()
    {
        Application.CloseRequested -= _closeRequested;
        if (_subscribed && SceneEvents.Instance is SceneEvents events)
        {
            events.TypeChanged -= SceneTypeChanged;
            events.SceneChanged -= SceneChanged;
        }
        _subscribed = false;
    }

    protected override void Start()
    {
        Subscribe();
        Audio = !Settings.Muted;
        _continue = _animator?.GetBool(ContinueHash) ?? false;
        quitDialog?.SetActive(_confirmQuit);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (!IsLevel && !_continue && ContinueTimeReached)
        {
            Continue = true;
            return;
        }
        if (Input.BackPressed)
        {
            // The credits take the back key for themselves.
            if (Credits.Instance is null)
            {
                EscapePressed();
            }
        }
        else if (Input.GetKeyDown(KeyCode.M))
        {
            ToggleAudio();
        }
        else if (Input.GetKeyDown(KeyCode.Q) && (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)))
        {
            AskQuit();
        }
        else if (!IsLevel && (_wait || _continue) && AdvanvedButton.Focused is null &&
                 (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            BackgroundClicked();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            ActivateIfPossible();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ActivateIfPossible();
        }
    }

    private void SetFlag(ref bool field, int hash, bool value)
    {
        field = value;
        _animator?.SetBool(hash, value);
    }

    private bool Blocked() => _disabled || _continue || _wait;

    private void Subscribe()
    {
        if (_subscribed || SceneEvents.Instance is not SceneEvents events)
        {
            return;
        }
        events.TypeChanged += SceneTypeChanged;
        events.SceneChanged += SceneChanged;
        _subscribed = true;
    }

    private void SceneTypeChanged(bool isLevel)
    {
        EngineLog.Info("SceneTypeChanged is level? " + (isLevel ? "True" : "False"));
        IsLevel = isLevel;
    }

    private void SceneChanged()
    {
        Active = false;
        Continue = false;
        // Only an intermission waits for the continue prompt; a board outside the levels (a test or
        // checker board) is played like a level.
        Wait = SceneExtensions.GetIntermissionNumber(SceneManager.GetActiveScene().Name) > 0 && Credits.Instance is null;
        Reload = false;
        LevelSelect = false;
    }
}
