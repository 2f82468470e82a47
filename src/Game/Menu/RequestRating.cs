using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Saves;

namespace Tami.Game.Menu;

/// <summary>
/// Asks once for a rating when the player has solved <see cref="requestLevel"/>, so the question never
/// stands in the way of a board in play: a small dialog offers to open the game's page. Asking is remembered, with its time, in the platform settings, so it never
/// asks twice, whatever the answer.
/// </summary>
public sealed class RequestRating : Behaviour
{
    public int requestLevel = 50;
    public GameObject? dialog;

    /// <summary>The game's page, opened in the system browser (http or https only).</summary>
    public string pageUrl = string.Empty;

    private PlatformSettings? _settings;
    private SceneEvents? _events;
    private SceneEvents.LevelChangedHandler? _handler;
    private int _level = -1;

    public static RequestRating? Instance { get; private set; }

    public PlatformSettings Settings => _settings ??= new PlatformSettings();

    public bool IsShowing => dialog != null && dialog.ActiveSelf;

    /// <summary>Shows the dialog unless the player was asked before; being shown counts as asked.</summary>
    public void Request()
    {
        if (Settings.RequestedReview)
        {
            return;
        }
        Settings.RequestedReview = true;
        dialog?.SetActive(true);
    }

    public void OpenPage()
    {
        Application.OpenUrl(pageUrl);
        Dismiss();
    }

    public void Dismiss() => dialog?.SetActive(false);

    protected override void Awake()
    {
        Instance = this;
        dialog?.SetActive(false);
        _handler = level =>
        {
            // The question belongs to the board it followed.
            _level = level;
            Dismiss();
        };
    }

    protected override void Update()
    {
        if (_level == requestLevel && !IsShowing && Totem.Instance is { IsFullyActive: true } && !Settings.RequestedReview)
        {
            Request();
        }
    }

    protected override void Start()
    {
        _events = SceneEvents.Instance;
        if (_events != null)
        {
            _events.LevelChanged += _handler;
        }
    }

    protected override void OnDestroy()
    {
        if (_events != null)
        {
            _events.LevelChanged -= _handler;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
