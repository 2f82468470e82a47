using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Xunit;

namespace Tami.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : RuntimeTest
{
    private static ParticleSystem MakeSystem(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        go.Transform.Position = at;
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.startColor = Color.Green;
        ps.startSize = 0.5f;
        ps.startSpeed = 3f;
        ps.startLifetime = 0.1f;
        ps.randomSeed = 7;
        return ps;
    }

    [Fact]
    public void EmitUsesEachOverrideGivenAndTheSystemsStartValuesForTheRest()
    {
        ParticleSystem ps = MakeSystem("fx", new Vector3(1, 2, 0));
        var overrides = new EmitParams { Position = new Vector3(-4, 5, 0), Velocity = new Vector3(10, 0, 0), StartColor = Color.Red };
        ps.Emit(overrides, 2);
        ps.Emit(1);

        Assert.Equal(3, ps.ParticleCount);
        for (int i = 0; i < 2; i++)
        {
            Particle p = ps.Particles[i];
            Assert.Equal((new Vector2(-4, 5), new Vector2(10, 0), Color.Red, 0.5f), (p.position, p.velocity, p.color, p.size));
        }
        Particle plain = ps.Particles[2];
        Assert.Equal((new Vector2(1, 2), Color.Green), (plain.position, plain.color));
        Assert.Equal(3f, plain.velocity.Length(), 4);

        // One 0.02 s frame moves them by their velocity; after their lifetime they are gone.
        Loop.Frame();
        Assert.Equal(-3.8f, ps.Particles[0].position.X, 4);
        Loop.Run(5);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayStopAndClearReachNestedSystemsUnlessToldOtherwise()
    {
        ParticleSystem parent = MakeSystem("parent", Vector3.Zero);
        parent.burstCount = 4;
        ParticleSystem child = MakeSystem("child", Vector3.One, parent.Transform);
        child.burstCount = 3;
        ParticleSystem grandchild = MakeSystem("grandchild", Vector3.One, child.Transform);
        grandchild.burstCount = 2;

        parent.Play();
        Loop.Frame();
        Assert.Equal((4, 3, 2), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        Assert.True(grandchild.IsPlaying);

        parent.Stop(withChildren: true, clear: true);
        Assert.Equal((0, 0, 0), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        Assert.False(child.IsPlaying);

        parent.Play(withChildren: false);
        Loop.Frame();
        Assert.Equal((4, 0), (parent.ParticleCount, child.ParticleCount));
    }

    [Fact]
    public void EmissionRunsForOneCycleRespectsTheCapAndFadesWhenDrawn()
    {
        ParticleSystem ps = MakeSystem("fx", Vector3.Zero);
        ps.duration = 0.1f;
        ps.burstCount = 0;
        ps.emissionRate = 100f;
        ps.startLifetime = 10f;
        ps.maxParticles = 8;
        ps.colorOverLifetime = new Gradient { alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) } };
        ps.Play();
        Loop.Run(3);
        Assert.Equal(6, ps.ParticleCount);
        Loop.Run(10);
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        DrawItem item = RenderSystem.Current.Items[0];
        Assert.Equal(8 * 4, item.vertexCount);
        uint alpha = RenderSystem.Current.Vertices[item.vertexStart].color >> 24;
        Assert.InRange(alpha, 240u, 254u);
    }
}
