using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Spins its object; a positive <see cref="speed"/> (degrees per second) turns clockwise on screen.</summary>
public sealed class Rotate : Behaviour
{
    public float speed;

    protected override void Update()
    {
        float radians = speed * Time.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, radians));
    }
}
