using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>On the title: a tap anywhere on it (or Enter, Space) leads to the level the player reached.</summary>
public sealed class PlayButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Play();

    public void Play()
    {
        SceneTransition? transition = Runtime.FindObjectOfType<SceneTransition>();
        if (transition != null && !transition.IsLoading)
        {
            transition.ToNext(false);
        }
    }

    protected override void Update()
    {
        // While the game is paused the menu is open over the title, and the keys are its own.
        if (Tami.Engine.Timing.Time.TimeScale > 0f && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            Play();
        }
    }
}
