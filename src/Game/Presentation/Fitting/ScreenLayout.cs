using System;
using System.Numerics;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>
/// Lays the board and the totem column (the totem, the next-level button above it) out on a screen
/// of any shape. The column stands beside the board, or below it when that shows more (tall
/// screens); the board is centred across the screen either way. The camera's size is measured
/// against <see cref="reservedBoard"/> as well as the board itself, so that it stays the same from
/// level to level on one screen and the art is not rasterised again at every passage. Controls in
/// the screen's top corners (the menu button) are kept clear of: where the board or the column
/// reaches under a corner, it stands below the corner's depth. A line of text under the board (the
/// hint's note) gets room of its own between the board and whatever is below it.
/// </summary>
public sealed class ScreenLayout
{
    /// <summary>The room kept for a board at least this large (the largest of the levels).</summary>
    public Vector2 reservedBoard = new(11f, 7f);

    /// <summary>Empty world units kept between the content and the screen's edges.</summary>
    public float margin = 0.4f;

    /// <summary>Space between the board and the column, and between the column's pieces.</summary>
    public float gap = 0.4f;

    /// <summary>The totem's width and its height once fully raised.</summary>
    public Vector2 totemSize = new(1.5f, 3.5f);

    /// <summary>How far above the screen's bottom edge the fully raised totem's base stands.</summary>
    public float totemLift = 0.15f;

    /// <summary>The next-level button's width and height.</summary>
    public float buttonSize = 1.5f;

    /// <summary>The share of the screen's height kept for a line of text under the board (the hint's note); 0 for none.</summary>
    public float noteShare;

    private float ColumnHeight => totemLift + totemSize.Y + gap + buttonSize;

    /// <summary>
    /// The layout for a screen of <paramref name="aspect"/> width ÷ height around <paramref name="board"/>,
    /// with the controls in the top corners reaching as far as <paramref name="corners"/> says.
    /// </summary>
    public FittedView Fit(float aspect, Rect board, CornerReach corners = default)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            aspect = 16f / 9f;
        }
        Vector2 room = Vector2.Max(board.Size, reservedBoard);
        float beside = Beside(aspect, room, corners);
        float below = Below(aspect, room, corners);
        return below < beside ? LayBelow(below, aspect, board, corners) : LayBeside(beside, aspect, board);
    }

    private float Beside(float aspect, Vector2 room, CornerReach corners)
    {
        float halfWidth = (room.X / 2f) + gap + totemSize.X + margin;
        float halfHeight = Math.Max((room.Y / 2f) + margin, (ColumnHeight + margin) / 2f);
        float size = Math.Max(halfHeight, halfWidth / aspect);
        // The column stands against the screen's side: the next button stays below the corner's
        // depth, and so does the board if it is wide enough to reach under a corner.
        float column = corners.Depth(halfWidth, size, aspect);
        size = Math.Max(size, ColumnHeight / (2f * (1f - column)));
        float depth = corners.Depth(room.X / 2f, size, aspect);
        size = Math.Max(size, room.Y / 2f / (1f - (2f * depth)));
        // The board is centred, so the note's line below it costs as much room above.
        return Math.Max(size, room.Y / 2f / (1f - (2f * noteShare)));
    }

    private float Below(float aspect, Vector2 room, CornerReach corners)
    {
        float halfWidth = Math.Max(room.X / 2f, totemSize.X + (gap / 2f) + buttonSize) + margin;
        float column = gap + totemLift + totemSize.Y;
        // The note's line between the board and the column takes its share of whatever height is shown.
        float size = Math.Max((room.Y + margin + column) / (2f - (2f * noteShare)), halfWidth / aspect);
        // A board under a corner stands the corner's depth below the top edge instead of the margin.
        float depth = corners.Depth(room.X / 2f, size, aspect);
        return Math.Max(size, (room.Y + column) / (2f - (2f * depth) - (2f * noteShare)));
    }

    /// <summary>
    /// The strip, in the world, for a line of text under the board (the hint's note, whose room
    /// <see cref="noteShare"/> keeps): between the board and the column below it, or, with the column
    /// beside the board, between the board and the screen's bottom edge, as wide as stays clear of
    /// the column on both sides of the board's centre. Below the board it never meets a top corner.
    /// </summary>
    public Rect NoteArea(FittedView view, float aspect, Rect board)
    {
        float halfScreen = view.OrthographicSize * aspect;
        float left = view.Centre.X - halfScreen + margin;
        float right = view.Centre.X + halfScreen - margin;
        if (view.Stacked)
        {
            float columnTop = view.Bottom + totemLift + MathF.Max(totemSize.Y, buttonSize);
            return Rect.FromMinMax(new Vector2(left, columnTop), new Vector2(right, MathF.Max(columnTop, board.Y)));
        }
        float half = MathF.Min(view.TotemX - (totemSize.X / 2f) - gap - board.Center.X, board.Center.X - left);
        return Rect.FromMinMax(new Vector2(board.Center.X - half, view.Bottom), new Vector2(board.Center.X + half, MathF.Max(view.Bottom, board.Y)));
    }

    // The board in the middle; the column against the screen's bottom edge to its right.
    private FittedView LayBeside(float size, float aspect, Rect board)
    {
        Vector2 centre = board.Center;
        float bottom = centre.Y - size;
        float x = board.Max.X + gap + (totemSize.X / 2f);
        // A board narrower than the room kept leaves the column nearer, but never past the screen's edge.
        x = Math.Min(x, centre.X + (size * aspect) - margin - (totemSize.X / 2f));
        float buttonY = bottom + totemLift + totemSize.Y + gap + (buttonSize / 2f);
        return new FittedView(size, centre, x, new Vector2(x, buttonY), Stacked: false);
    }

    // The board centred across the screen and as near the middle as the column below it allows; the
    // totem and the button side by side under it.
    private FittedView LayBelow(float size, float aspect, Rect board, CornerReach corners)
    {
        float top = Math.Max(margin, 2f * size * corners.Depth(board.Width / 2f, size, aspect));
        float lowest = board.Y - gap - (2f * size * noteShare) - totemSize.Y - totemLift + size;
        float highest = board.Max.Y + top - size;
        float y = Math.Clamp(board.Center.Y, Math.Min(lowest, highest), Math.Max(lowest, highest));
        var centre = new Vector2(board.Center.X, y);
        float bottom = y - size;
        float totemX = centre.X - (gap / 2f) - (totemSize.X / 2f);
        float buttonX = centre.X + (gap / 2f) + (buttonSize / 2f);
        return new FittedView(size, centre, totemX, new Vector2(buttonX, bottom + totemLift + (buttonSize / 2f)), Stacked: true);
    }
}
