using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Game.Menu;

/// <summary>
/// Keyboard reach for the buttons on the screen: Tab and Shift+Tab walk them in reading order, the
/// arrow keys move to the nearest one in that direction, Enter and Space press the focused one.
/// Only buttons not covered by something else take part, so an open dialog keeps the focus to itself.
/// </summary>
public sealed class ButtonNavigator : Behaviour
{
    private readonly List<AdvanvedButton> _candidates = new();

    protected override void Update()
    {
        AdvanvedButton? focused = AdvanvedButton.Focused;
        if (focused is not null && (!focused.IsInteractable || !Reachable(focused)))
        {
            AdvanvedButton.Focused = focused = null;
        }
        if (focused is not null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            // The press is the button's: nothing behind the menu acts on it too.
            Input.UseKeyDown(KeyCode.Return);
            Input.UseKeyDown(KeyCode.Space);
            focused.Click();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            MoveInOrder(back ? -1 : 1);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            MoveToward(new Vector2(-1f, 0f));
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            MoveToward(new Vector2(1f, 0f));
        }
        else if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            MoveToward(new Vector2(0f, 1f));
        }
        else if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            MoveToward(new Vector2(0f, -1f));
        }
    }

    /// <summary>The focusable buttons in reading order: top row first, left to right.</summary>
    public List<AdvanvedButton> Candidates()
    {
        _candidates.Clear();
        IReadOnlyList<AdvanvedButton> all = AdvanvedButton.AllEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            AdvanvedButton b = all[i];
            if (b.navigable && b.IsInteractable && Reachable(b))
            {
                _candidates.Add(b);
            }
        }
        _candidates.Sort(static (a, b) =>
        {
            Vector2 pa = Centre(a), pb = Centre(b);
            // Rows are told apart by half a button's height, so a slightly uneven row still reads left to right.
            return MathF.Abs(pa.Y - pb.Y) > 20f ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
        return _candidates;
    }

    private void MoveInOrder(int step)
    {
        List<AdvanvedButton> list = Candidates();
        if (list.Count == 0)
        {
            return;
        }
        int at = AdvanvedButton.Focused is { } f ? list.IndexOf(f) : -1;
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : (at + step + list.Count) % list.Count;
        AdvanvedButton.Focused = list[next];
    }

    private void MoveToward(Vector2 direction)
    {
        List<AdvanvedButton> list = Candidates();
        AdvanvedButton? from = AdvanvedButton.Focused;
        if (from is null)
        {
            AdvanvedButton.Focused = list.Count > 0 ? list[0] : null;
            return;
        }
        Vector2 origin = Centre(from);
        AdvanvedButton? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (AdvanvedButton b in list)
        {
            Vector2 d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (b == from || along <= 1f)
            {
                continue;
            }
            // Straight ahead wins over a nearer button off to the side.
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
        {
            AdvanvedButton.Focused = best;
        }
    }

    private static bool Reachable(AdvanvedButton b) => b.Rect is not null && b.IsTopmostAt(Centre(b));

    private static Vector2 Centre(AdvanvedButton b) => b.Rect?.ScreenRect.Center ?? default;
}
