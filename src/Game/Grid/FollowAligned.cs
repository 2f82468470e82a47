using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>Keeps a piece on the row or column of another aligned piece, or exactly on it.</summary>
public class FollowAligned : Aligned
{
    public enum Mode
    {
        Fixed = 0,
        Horizontal = 1,
        Vertical = 2,
    }

    [SerializeField]
    private Aligned? _follow;

    [SerializeField]
    private Mode _alignment = Mode.Fixed;

    public Aligned? Follow
    {
        get => _follow;
        internal set => _follow = value;
    }

    public Mode Alignment
    {
        get => _alignment;
        internal set => _alignment = value;
    }

    public override Vector3 Align(Vector3 position)
    {
        if (!EngineObject.IsAlive(_follow))
        {
            return position;
        }
        Vector3 followed = _follow!.Transform.Position;
        return _alignment switch
        {
            // Stays in the followed piece's column and snaps along it by that piece's rule.
            Mode.Vertical => new Vector3(followed.X, _follow.Align(position).Y, position.Z),
            Mode.Horizontal => new Vector3(_follow.Align(position).X, followed.Y, position.Z),
            _ => new Vector3(followed.X, followed.Y, position.Z),
        };
    }
}
