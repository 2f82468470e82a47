using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Game.Audio;

/// <summary>Plays a sound player when its object is pressed (or, with onDown off, released).</summary>
public sealed class SoundOnClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool onDown;
    public SoundPlayer? player;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && onDown)
        {
            player?.Play();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && !onDown)
        {
            player?.Play();
        }
    }
}
