using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Grid;

/// <summary>
/// A piece that keeps its position on a rule while a level is laid out. At run time only
/// <see cref="Align"/> matters; the validation runs when the piece is edited.
/// </summary>
public abstract class Aligned : Behaviour
{
    // The transform version last left aligned; stands in for a per-transform "changed" flag.
    private int _alignedVersion = -1;

    /// <summary>Editing hook: snaps the piece if it moved since it was last aligned.</summary>
    protected virtual void OnValidate()
    {
        Transform transform = Transform;
        if (transform.Version == _alignedVersion)
        {
            return;
        }
        transform.Position = Align(transform.Position);
        _alignedVersion = transform.Version;
    }

    /// <summary>Where the piece goes when proposed at <paramref name="position"/>.</summary>
    public abstract Vector3 Align(Vector3 position);
}
