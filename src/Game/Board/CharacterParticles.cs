using System;
using System.Numerics;
using Tami.Engine.Rendering;
using Tami.Game.Grid;
using Tami.Game.Support;

namespace Tami.Game.Board;

public sealed partial class Character
{
    /// <summary>The recolour burst: one marker particle at the hit and a spray of debris towards the ball.</summary>
    [Serializable]
    public sealed class ParticleParameters
    {
        public ParticleSystem? baseParticles;
        public ParticleSystem? debrisParticles;
        public int numParticles = 7;
        public Vector2 angleRange = new(-45, 45);
        public Vector2 velocityRange = new(1, 2);
        public EmitParams recolorParams;
        public Vector3 velocity;

        public void Emit(Vector3 position, Direction direction)
        {
            if (baseParticles != null)
            {
                Vector3 local = baseParticles.Transform.LocalPosition;
                Vector3 offset = Vector3.Transform(new Vector3(local.X, local.Y, 0f), direction.AsRotation());
                recolorParams.Position = position + offset;
                recolorParams.ResetVelocity();
                baseParticles.Emit(recolorParams, 1);
            }
            if (debrisParticles == null)
            {
                return;
            }
            float a = direction.AsAngle();
            for (int i = 0; i < numParticles; i++)
            {
                float spread = angleRange.Random();
                float speed = velocityRange.Random();
                float radians = (a + spread) * MathF.PI / 180f;
                // Turning (0, speed) about (0, 0, -1) by the angle: clockwise in the picture.
                velocity = new Vector3(speed * MathF.Sin(radians), speed * MathF.Cos(radians), 0f);
                recolorParams.Position = position;
                recolorParams.Velocity = velocity;
                debrisParticles.Emit(recolorParams, 1);
            }
        }
    }
}
