using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.Physics2D;
using Tami.Engine.Rendering;
using Tami.Game.Flow;

namespace Tami.Game.Board;

/// <summary>The control that leads on to the next scene; shown while the totem is fully raised.</summary>
public sealed class NextLevelButton : Behaviour, IPointerClickHandler
{
    public SceneTransition? transition;
    public SpriteRenderer? sprite;
    public Collider2D? hitArea;

    private bool _shown;

    public static NextLevelButton? Instance { get; private set; }

    public bool IsShown => _shown;

    /// <summary>What a tap does: the totem steps down and the passage to the next scene begins.</summary>
    public void Press()
    {
        if (!_shown || transition == null)
        {
            return;
        }
        if (Totem.Instance != null)
        {
            Totem.Instance.Enabled = false;
        }
        Show(false);
        transition.ToNext(false);
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    protected override void Awake()
    {
        Instance = this;
        Show(false);
    }

    protected override void Update()
    {
        Totem? totem = Totem.Instance;
        bool show = totem != null && totem.Enabled && totem.IsFullyActive && (transition == null || !transition.IsLoading);
        if (show != _shown)
        {
            Show(show);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Show(bool show)
    {
        _shown = show;
        if (sprite != null)
        {
            sprite.Enabled = show;
        }
        if (hitArea != null)
        {
            hitArea.Enabled = show;
        }
    }
}
