using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Game.Audio;

/// <summary>Plays a sound player when its object is pressed (or, with onDown off, released).</summary>
public sealed class SoundOnClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public bool onDown;
    public SoundPlayer? player;
#pragma warning restore IDE1006, CA1051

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
