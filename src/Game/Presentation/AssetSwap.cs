using System;
using System.Collections.Generic;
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
    public SwapTable<ColorType>[] coloredAssets = Array.Empty<SwapTable<ColorType>>();
    public SwapTable<Direction>[] rotatedAssets = Array.Empty<SwapTable<Direction>>();

    /// <summary>Tables by orientation: true is horizontal.</summary>
    public SwapTable<bool>[] positionalAssets = Array.Empty<SwapTable<bool>>();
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
        if (Changes(colorSet, currentColor, color))
        {
            currentColor = color;
            colorSet = true;
            Swap(coloredAssets, color, static (swap, c) => swap.SetColor(c));
        }
    }

    public void SetDirection(Direction direction)
    {
        // A direction counts as set from the start: the first change away from the default applies.
        if (Changes(true, currentDirection, direction))
        {
            currentDirection = direction;
            Swap(rotatedAssets, direction, static (swap, d) => swap.SetDirection(d));
        }
    }

    public void SetHorizontal(bool horizontal)
    {
        if (Changes(positionalSet, currentlyHorizontal, horizontal))
        {
            currentlyHorizontal = horizontal;
            positionalSet = true;
            Swap(positionalAssets, horizontal, static (swap, h) => swap.SetHorizontal(h));
        }
    }

    private bool Changes<TKey>(bool set, TKey current, TKey next) =>
        !cacheState || !set || !EqualityComparer<TKey>.Default.Equals(current, next);

    /// <summary>Applies every table for the key here, then passes the key on to the synchronised swaps.</summary>
    private void Swap<TKey>(SwapTable<TKey>[] tables, TKey key, Action<AssetSwap, TKey> forward)
    {
        if (!IsDestroyed)
        {
            for (int i = 0; i < tables.Length; i++)
            {
                tables[i]?.Apply(GameObject, key);
            }
        }
        for (int i = 0; i < syncAssetSwaps.Length; i++)
        {
            if (syncAssetSwaps[i] is AssetSwap swap)
            {
                forward(swap, key);
            }
        }
    }
}
