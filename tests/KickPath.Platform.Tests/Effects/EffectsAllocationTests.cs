/*
 * Checks that effects in steady play allocate no managed memory. Two particle systems, a trail and
 * a looping sound run on a headless host; a warm-up of 240 frames lets buffers grow and code get
 * compiled, and the next 120 frames are measured.
 */
using System.Numerics;
using KickPath.Platform.Audio;
using KickPath.Platform.Effects;
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Effects;

public sealed class EffectsAllocationTests
{
    [Fact]
    public void ASteadyFrameOfParticlesTrailsAndSoundAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var world = ParticleSystemTests.MakeSystem(host, rate: 120f, speed: 2f, lifetime: 1f);
        world.SimulationSpace = ParticleSimulationSpace.World;
        world.Bursts = [new ParticleBurst(0.5f, new FloatRange(5f, 20f))];
        world.Duration = 1f;
        world.Play();
        var local = ParticleSystemTests.MakeSystem(host, rate: 60f, speed: 1f, lifetime: 0.5f);
        local.Play();
        var trail = host.Scene.CreateObject("trail").Add<TrailRenderer>();
        trail.MinVertexDistance = 0.05f;
        var source = host.Scene.CreateObject("crowd").Add<AudioSource>();
        source.Clip = new AudioClip("Audio/mobNoise", null, 1f);
        source.Loop = true;
        source.Play();

        // Moves the emitters and the trail before each step, because a trail at rest would gain no
        // new points and leave that code untested.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                float t = host.Scene.Clock.Time;
                var p = new Vector3(MathF.Sin(t) * 3f, 0f, t);
                world.Transform.Position = p;
                local.Transform.Position = -p;
                trail.Transform.Position = p;
                host.Step();
            }
        }

        Frames(240);
        // This counter covers the current thread only, so tests running on other threads cannot
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: zero bytes would prove nothing if the effects had
        // stopped or never started.
        Assert.True(world.AliveCount > 50 && local.AliveCount > 10 && trail.PointCount > 5, "the effects should be busy");
        Assert.Equal(0, allocated);
    }
}
