using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Tests;
using Tami.Game.Presentation;
using Xunit;

namespace Tami.Game.Tests.Presentation;

public sealed class PositionedParticlesTests : RuntimeTest
{
    [Fact]
    public void ANodeRegisteredAgainGetsItsOwnCopyBackInsteadOfANewOne()
    {
        PositionedParticles particles = new GameObject("Particles").AddComponent<PositionedParticles>();
        GameObject template = GameObject.CreateTemplate("Burst");
        template.AddComponent<ParticleSystem>();
        var emitter = new GameObject("Emitter");
        Loop.Frame();

        // An emitter switched on and off ten times.
        for (int i = 0; i < 10; i++)
        {
            particles.Register(emitter.Transform, template);
            particles.Unregister(emitter.Transform);
        }
        particles.Register(emitter.Transform, template);
        particles.Play(emitter.Transform);

        ParticleSystem copy = Assert.Single(emitter.GetComponentsInChildren<ParticleSystem>(true));
        Assert.True(copy.IsPlaying);
        Assert.Same(copy, particles.particleSystems[emitter.Transform]);
    }
}
