using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Game.Board;

namespace Tami.Game.Tools;

/// <summary>
/// Every move a player can make on the board that is loaded: each emitter and turning piece tapped,
/// each slider tapped and swiped both ways along its rail, each character dragged to each spot.
/// The spots do not move, so the list read at the start holds for the whole level.
/// </summary>
public static class BoardMoves
{
    public static List<CheckerMove> Read(string sceneFile)
    {
        var moves = new List<CheckerMove>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Emitter emitter in Sorted<Emitter>())
        {
            moves.Add(CheckerMove.Tap(Unique(emitter, names, sceneFile)));
        }
        foreach (RotatableBlock block in Sorted<RotatableBlock>())
        {
            moves.Add(CheckerMove.Tap(Unique(block, names, sceneFile)));
        }
        foreach (Slider slider in Sorted<Slider>())
        {
            string name = Unique(slider, names, sceneFile);
            moves.Add(CheckerMove.Tap(name));
            moves.Add(CheckerMove.Swipe(name, slider.Horizontal ? "left" : "down"));
            moves.Add(CheckerMove.Swipe(name, slider.Horizontal ? "right" : "up"));
        }
        List<Spot> spots = Sorted<Spot>();
        foreach (Character character in Sorted<Character>())
        {
            string name = Unique(character, names, sceneFile);
            foreach (Spot spot in spots)
            {
                Vector3 p = spot.Transform.Position;
                moves.Add(CheckerMove.Drag(name, new Vector2(p.X, p.Y)));
            }
        }
        return moves;
    }

    /// <summary>The pieces of a kind in a fixed order, so that two runs find the same first solution.</summary>
    internal static List<T> Sorted<T>() where T : Component
    {
        List<T> found = Runtime.FindObjectsOfType<T>();
        found.Sort((a, b) =>
        {
            int byName = string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name);
            if (byName != 0)
            {
                return byName;
            }
            Vector3 pa = a.Transform.Position;
            Vector3 pb = b.Transform.Position;
            return pa.X != pb.X ? pa.X.CompareTo(pb.X) : pa.Y.CompareTo(pb.Y);
        });
        return found;
    }

    // A move names its piece, as a recording does, so two pieces the player can move must not share a name.
    private static string Unique(Component piece, HashSet<string> names, string sceneFile)
    {
        string name = piece.GameObject.Name;
        return names.Add(name)
            ? name
            : throw new ContentException(sceneFile, 0, $"two pieces the player can move are both named '{name}'; a recorded move could not tell them apart");
    }
}
