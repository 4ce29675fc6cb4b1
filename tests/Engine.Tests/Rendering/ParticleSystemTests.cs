/*
 * Particle emission, ageing, movement and the particle limit are tested by running a headless host
 * for fixed frame times and counting what is alive.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void Emits_AtItsRate_AndParticlesDieAfterTheirLifetime()
    {
        using var host = TestHosts.Headless();
        var smoke = new SceneObject(host, "Smoke").AddComponent<ParticleSystem>();
        smoke.rateOverTime = 20;
        smoke.startLifetime = 1;
        // Twenty per second at 0.05 s a frame is one particle a frame. After 30 frames, or 1.5 s,
        // the first ten have outlived their 1 s, which leaves 20.
        host.RunFrames(10, 0.05f);
        Assert.Equal(10, smoke.particleCount);
        host.RunFrames(20, 0.05f);
        Assert.Equal(20, smoke.particleCount);

        smoke.Stop();
        host.RunFrames(10, 0.05f);
        Assert.Equal(10, smoke.particleCount);
        // The last particles reach their lifetime after 10 more frames; the eleventh keeps
        // rounding from deciding the result.
        host.RunFrames(11, 0.05f);
        Assert.Equal(0, smoke.particleCount);
        Assert.False(smoke.isPlaying);
    }

    [Fact]
    public void Particles_FlyOutAlongTheObjectsUpAxis_AndFade()
    {
        using var host = TestHosts.Headless();
        var jet = new SceneObject(host, "Jet").AddComponent<ParticleSystem>();
        jet.playOnAwake = false;
        jet.coneAngle = 0;
        jet.startSpeed = 2;
        // Turning 90 degrees about X points the up axis along +Z, and 2 m/s for 0.25 s gives the
        // expected 0.5 m.
        jet.transform.eulerAngles = new Vector3(90, 0, 0);
        jet.Emit(1);
        host.Step(0.25f);
        var p = jet.particles[0];
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f), p.position) < 1e-3f, $"at {p.position}");
        Assert.True(jet.ColorAt(p).a < jet.startColor.a);
        Assert.True(jet.SizeAt(p) > jet.startSize);
    }

    [Fact]
    public void Capacity_LimitsTheLiveParticles()
    {
        using var host = TestHosts.Headless();
        var p = new SceneObject(host, "P").AddComponent<ParticleSystem>();
        p.maxParticles = 5;
        p.Emit(50);
        Assert.Equal(5, p.particleCount);
    }
}
