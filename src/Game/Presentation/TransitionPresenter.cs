using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Flow;
using Tami.Game.Presentation.Fitting;

namespace Tami.Game.Presentation;

/// <summary>
/// The pictures of the passage between scenes: a random backdrop and border behind the board, the
/// spinning loading picture with the coming level's number, and the tint of the menu overlays. The
/// backdrop and border cover the whole view, so they change by fading, with the camera's colour.
/// </summary>
public sealed class TransitionPresenter : Behaviour, ITransitionPresenter
{
    public RandomColoredSprite? background;
    public RandomSprite? border;
    public RandomSprite? loading;
    public Sprite? intermissionSprite;
    public TextLabel? levelNumber;
    public SpriteRenderer?[] overlays = Array.Empty<SpriteRenderer?>();

    private readonly PictureCrossFade _backgroundFade = new();
    private readonly PictureCrossFade _borderFade = new();

    public Color RandomizeBackground()
    {
        Pick(border, _borderFade);
        if (background == null)
        {
            return Color.White;
        }
        Pick(background, _backgroundFade);
        return background.CurrentColor;
    }

    public void KeepBackdrop(bool shown)
    {
        _backgroundFade.Begin(background?.GetComponent<SpriteRenderer>(), background?.GetComponent<SpriteRenderer>()?.sprite, shown);
        _borderFade.Begin(border?.GetComponent<SpriteRenderer>(), border?.GetComponent<SpriteRenderer>()?.sprite, shown);
    }

    public void FollowBackdrop(float f)
    {
        _backgroundFade.Follow(f);
        _borderFade.Follow(f);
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

    // The pick is made now and shown as the fade reaches it; until then the picture on screen stays.
    private static void Pick(RandomSprite? random, PictureCrossFade fade)
    {
        SpriteRenderer? renderer = random?.GetComponent<SpriteRenderer>();
        if (random == null || renderer == null)
        {
            random?.Randomize();
            return;
        }
        Sprite? shown = renderer.sprite;
        random.Randomize();
        Sprite? coming = renderer.sprite;
        renderer.sprite = shown;
        fade.Begin(renderer, coming, shown: true);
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
