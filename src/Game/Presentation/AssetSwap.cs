using System;
using Tami.Engine.Objects;
using Tami.Game.Grid;
using Tami.Game.Presentation.Swaps;

namespace Tami.Game.Presentation;

/// <summary>
/// Puts the sprites, animations, sounds and colours of a piece's colour, direction and orientation
/// on its object, through small shared tables, and forwards every change to synchronised swaps.
/// </summary>
public sealed class AssetSwap : Behaviour
{
    public ColoredAssetBase[] coloredAssets = Array.Empty<ColoredAssetBase>();
    public RotatedAssetBase[] rotatedAssets = Array.Empty<RotatedAssetBase>();
    public PositionalAssetBase[] positionalAssets = Array.Empty<PositionalAssetBase>();
    public AssetSwap[] syncAssetSwaps = Array.Empty<AssetSwap>();
    public bool cacheState = true;
    public bool editorOnly = true;
    public bool colorSet;
    public ColorType currentColor = ColorType.White;
    public Direction currentDirection;
    public bool positionalSet;
    public bool currentlyHorizontal;

    public void SetColor(ColorType color)
    {
        if (cacheState && colorSet && color == currentColor)
        {
            return;
        }
        currentColor = color;
        if (!IsDestroyed)
        {
            for (int i = 0; i < coloredAssets.Length; i++)
            {
                coloredAssets[i]?.SetColor(GameObject, currentColor);
            }
        }
        colorSet = true;
        for (int i = 0; i < syncAssetSwaps.Length; i++)
        {
            syncAssetSwaps[i]?.SetColor(color);
        }
    }

    public void SetDirection(Direction direction)
    {
        if (cacheState && direction == currentDirection)
        {
            return;
        }
        currentDirection = direction;
        if (!IsDestroyed)
        {
            for (int i = 0; i < rotatedAssets.Length; i++)
            {
                rotatedAssets[i]?.SetDirection(GameObject, currentDirection);
            }
        }
        for (int i = 0; i < syncAssetSwaps.Length; i++)
        {
            syncAssetSwaps[i]?.SetDirection(direction);
        }
    }

    public void SetHorizontal(bool horizontal)
    {
        if (cacheState && positionalSet && horizontal == currentlyHorizontal)
        {
            return;
        }
        currentlyHorizontal = horizontal;
        if (!IsDestroyed)
        {
            for (int i = 0; i < positionalAssets.Length; i++)
            {
                positionalAssets[i]?.SetHorizontal(GameObject, currentlyHorizontal);
            }
        }
        positionalSet = true;
        for (int i = 0; i < syncAssetSwaps.Length; i++)
        {
            syncAssetSwaps[i]?.SetHorizontal(horizontal);
        }
    }
}
