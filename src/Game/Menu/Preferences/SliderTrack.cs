using Tami.Engine.Input;
using Tami.Engine.Objects;
using Tami.Engine.UI;

namespace Tami.Game.Menu.Preferences;

/// <summary>The bar of a slider row: a press or a drag on it moves the value to the pointer; the release saves it.</summary>
public sealed class SliderTrack : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private SliderRow? _row;
    private UIRect? _rect;

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData, save: false);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData, save: false);

    public void OnPointerUp(PointerEventData eventData) => _row?.Commit();

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        _row = Transform.Parent?.GameObject.GetComponent<SliderRow>();
    }

    private void MoveTo(PointerEventData eventData, bool save)
    {
        if (_row is null || _rect is null)
        {
            return;
        }
        Tami.Engine.Rendering.Rect r = _rect.ScreenRect;
        if (r.Width > 0f)
        {
            _row.SetFraction((eventData.Position.X - r.X) / r.Width, save);
        }
    }
}
