using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Flow;
using Tami.Game.Presentation.Fitting;

namespace Tami.Game.Presentation;

/// <summary>
/// The pictures of the passage between scenes: a random backdrop and border behind the board, the
/// spinning loading picture with the coming level's number, and the tint of the menu overlays.
/// </summary>
public sealed class TransitionPresenter : Behaviour, ITransitionPresenter
{
    public RandomColoredSprite? background;
    public RandomSprite? border;
    public RandomSprite? loading;
    public Sprite? intermissionSprite;
    public TextLabel? levelNumber;
    public SpriteRenderer?[] overlays = Array.Empty<SpriteRenderer?>();

    public Color RandomizeBackground()
    {
        border?.Randomize();
        if (background == null)
        {
            return Color.White;
        }
        background.Randomize();
        return background.CurrentColor;
    }

    public void TintOverlays(Color color)
    {
        foreach (SpriteRenderer? overlay in overlays)
        {
            if (overlay != null)
            {
                overlay.color = new Color(color.R, color.G, color.B, overlay.color.A);
            }
        }
    }

    public void RandomizeLoadingIndicator() => loading?.Randomize();

    public void ShowIntermissionIndicator()
    {
        SpriteRenderer? renderer = loading?.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.sprite = intermissionSprite;
        }
    }

    public void SetLevelNumber(string text, bool visible)
    {
        if (levelNumber != null)
        {
            levelNumber.text = text;
            levelNumber.Enabled = visible;
        }
    }
}
