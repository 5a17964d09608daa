/*
 * Drives particle systems in a headless host, where time moves only when a test calls Step or
 * RunFor, and checks the particles alive afterwards. MakeSystem gives most tests a system that
 * neither plays nor emits by itself; the test then sets its properties, calls Play or Emit, and
 * advances the host. Emit takes effect at once, while bursts, rates, ageing and motion need
 * frames. Counts from a rate are checked against a range, since emission falls on whole frames.
 */
using System.Numerics;
using KickPath.Platform.Effects;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Effects;

public sealed class ParticleSystemTests
{
    [Fact]
    public void ABurstEmitsItsCountAtItsTime()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f);
        // The checks fall at 0.45 s, 0.55 s and 1.55 s: just before the burst, just after it, and
        // late enough to show that it has not fired again. The 10 s default lifetime keeps deaths
        // out of the count.
        ps.Bursts = [new ParticleBurst(0.5f, 12)];
        ps.Play();

        host.RunFor(0.45f);
        Assert.Equal(0, ps.AliveCount);
        host.RunFor(0.1f);
        Assert.Equal(12, ps.AliveCount);
        host.RunFor(1f);
        Assert.Equal(12, ps.AliveCount);
    }

    [Fact]
    public void ALoopingSystemFiresItsBurstsEveryPassAndAOneShotStopsAfterItsDuration()
    {
        using var host = new HeadlessHost();
        var looping = MakeSystem(host, rate: 0f);
        looping.Duration = 0.5f;
        // Each pass emits 3 particles at its start and 3 more 0.1 s later, so 6 in all. By 1.2 s
        // three passes have fired both cycles, the last at 1.1 s, which gives 18.
        looping.Bursts = [new ParticleBurst(0f, 3, cycles: 2, interval: 0.1f)];
        var once = MakeSystem(host, rate: 0f);
        once.Duration = 0.5f;
        once.Looping = false;
        once.Bursts = [new ParticleBurst(0f, 3)];
        looping.Play();
        once.Play();

        host.RunFor(1.2f); // passes start at 0, 0.5 and 1.0

        Assert.Equal(18, looping.AliveCount);
        Assert.True(looping.IsPlaying);
        // IsPlaying tells whether emission is running and IsAlive whether anything is left to
        // simulate. The one-shot stops at 0.5 s, but its 3 particles live for 10 s.
        Assert.Equal(3, once.AliveCount);
        Assert.False(once.IsPlaying);
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void EmissionOverTimeFollowsTheRate()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 30f);
        ps.Play();
        host.RunFor(1f);
        // 30 per second for 1 s is 30; one either way allows for rounding at the frame edges.
        Assert.InRange(ps.AliveCount, 29, 31);
    }

    [Fact]
    public void EmitAddsItsCountUpToMaxParticlesPlayingOrNot()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f);
        ps.MaxParticles = 20;

        ps.Emit(15);
        Assert.Equal(15, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        // Only 5 of these 15 fit under the limit of 20; the rest are dropped without an error.
        ps.Emit(15);
        Assert.Equal(20, ps.AliveCount);

        // Lowering the limit removes the surplus immediately, before any frame runs. The step
        // afterwards checks that the simulation keeps to the new count.
        ps.MaxParticles = 8;
        Assert.Equal(8, ps.AliveCount);
        host.Step();
        Assert.Equal(8, ps.Alive.Length);
    }

    [Fact]
    public void StopLetsTheParticlesDieOutWhileStopAndClearEmptiesAtOnce()
    {
        using var host = new HeadlessHost();
        var fading = MakeSystem(host, rate: 50f, lifetime: 1f);
        var cleared = MakeSystem(host, rate: 50f, lifetime: 1f);
        fading.Play();
        cleared.Play();
        host.RunFor(0.5f);

        fading.Stop();
        cleared.Stop(ParticleStopBehavior.StopEmittingAndClear);
        // 50 per second for 0.5 s leaves about 25. The exact number is kept because the next check
        // compares against it.
        int left = fading.AliveCount;

        Assert.InRange(left, 20, 30);
        Assert.Equal(0, cleared.AliveCount);
        Assert.False(cleared.IsAlive);
        // At 1.1 s the particles born in the first 0.1 s have passed their 1 s lifetime, while
        // later ones remain. The last were born near 0.5 s, so by 1.6 s none is left.
        host.RunFor(0.6f);
        Assert.InRange(fading.AliveCount, 1, left - 1);
        Assert.True(fading.IsAlive);
        host.RunFor(0.5f);
        Assert.Equal(0, fading.AliveCount);
        Assert.False(fading.IsAlive);
    }

    [Fact]
    public void LifetimeEndsAParticle()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f, lifetime: 0.5f);
        ps.Emit(4);
        host.RunFor(0.45f);
        Assert.Equal(4, ps.AliveCount);
        Assert.All(ps.Alive.ToArray(), p => Assert.InRange(p.Age, 0.4f, 0.5f));
        host.RunFor(0.1f);
        Assert.Equal(0, ps.AliveCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheEmitterWhileWorldOnesStayBehind(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        // With no speed and a point shape the particles sit on the emitter's origin, so a change
        // in their position can come only from the emitter moving.
        var ps = MakeSystem(host, rate: 0f, speed: 0f);
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = space;
        ps.Emit(5);
        host.Step();

        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        host.Step();

        // Position is read in world coordinates in both spaces: local particles are carried to x =
        // 10, world ones stay at 0.
        Assert.All(ps.Alive.ToArray(), p => Assert.Equal(expectedX, p.Position.X, 4));
        // The five earlier particles keep indices 0 to 4, so the new one is at index 5. No step is
        // needed before its position can be read.
        ps.Emit(1);
        Assert.Equal(10f, ps.Alive[5].Position.X, 4); // new particles start where the emitter is now
    }

    [Fact]
    public void LocalParticlesTurnWithTheEmitter()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f, speed: 2f);
        ps.Shape = ParticleShape.Cone;
        // No angle and no radius narrow the cone to a single ray along forward, which makes the
        // path predictable: 2 m/s for 0.5 s is 1 m along +z.
        ps.ShapeAngle = 0f;
        ps.ShapeRadius = 0f;
        ps.Emit(1);
        host.RunFor(0.5f); // one metre forward

        // A quarter turn about y takes +z to +x. SimulationSpace is not set here, so the test also
        // relies on local space being the default.
        ps.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        host.Step();

        var p = ps.Alive[0];
        Assert.True(Rotations.ApproximatelyEqual(Vector3.Normalize(p.Velocity), Vector3.UnitX), $"{p.Velocity}");
        Assert.Equal(0f, p.Position.Z, 3);
        // The step after the turn adds one more frame of travel, so x ends slightly above 1.
        Assert.InRange(p.Position.X, 1f, 1.1f);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheParticles()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 20f, speed: 3f);
        ps.GravityModifier = 1f;
        ps.Play();
        host.RunFor(0.5f);
        var before = ps.Alive.ToArray();

        host.Scene.Clock.TimeScale = 0f;
        // Frames still run here, but they add no scene time; the particles must match field for
        // field and Time must stay at 0.5.
        host.RunFor(0.5f);

        Assert.Equal(before, ps.Alive.ToArray());
        Assert.Equal(0.5f, ps.Time, 3);
    }

    [Fact]
    public void GravitySizeAndColourChangeOverALifetime()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f, speed: 0f, lifetime: 1f);
        ps.GravityModifier = 1f;
        ps.ShapeRadius = 0f;
        ps.StartSize = 2f;
        ps.SizeOverLifetimeEnd = 0f;
        ps.StartColor = new Color(1f, 0.5f, 0f);
        // The end colour is a factor on the start colour, not a target. Halfway the factor is (1,
        // 1, 1, 0.5), so green stays 0.5 and alpha becomes 0.5; a blend towards white would give
        // green 0.75.
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.Emit(1);

        host.RunFor(0.5f);

        var p = ps.Alive[0];
        // Size runs from 2 to 0 over the 1 s lifetime, so it is 1 at the midpoint.
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f).A, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        // The exact fall is 9.81 * 0.5² / 2 = 1.23 m; the range leaves room for the error of
        // moving frame by frame.
        Assert.InRange(p.Position.Y, -1.35f, -1.1f);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void ParticlesStartInsideTheShapeOfTheEmitter(ParticleShape shape)
    {
        using var host = new HeadlessHost(seed: 3);
        var ps = MakeSystem(host, rate: 0f, speed: 1f);
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // forward is +x
        ps.Shape = shape;
        ps.ShapeRadius = 2f;
        ps.ShapeAngle = 30f;
        ps.ShapeBoxSize = new Vector3(1, 2, 3);

        ps.Emit(200);

        foreach (var p in ps.Alive)
        {
            // Only the emitter's position is taken off, not its rotation, so this offset is still
            // along world axes. The checks below therefore treat x as forward.
            var local = p.Position - new Vector3(5, 0, 0);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.True(local.Length() < 1e-5f);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(local.Length() <= 2.0001f);
                    break;
                case ParticleShape.Cone:
                    // The cone starts its particles on a disc across the forward axis, so x is 0
                    // and the radius is measured in y and z.
                    Assert.True(MathF.Abs(local.X) < 1e-4f && new Vector2(local.Y, local.Z).Length() <= 2.0001f);
                    // Speed is 1, so the x part of the velocity is the cosine of its angle to
                    // forward: at 30 degrees or less it is at least about 0.866.
                    Assert.True(p.Velocity.X >= MathF.Cos(30.01f * Rotations.Deg2Rad), $"{p.Velocity}");
                    break;
                default:
                    // Local box (1, 2, 3) turned so its z side lies along world x.
                    Assert.True(MathF.Abs(local.X) <= 1.5001f && MathF.Abs(local.Y) <= 1.0001f && MathF.Abs(local.Z) <= 0.5001f);
                    Assert.True(Rotations.ApproximatelyEqual(p.Velocity, Vector3.UnitX));
                    break;
            }
        }
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void TheStopActionRunsOnceTheLastParticleHasDied(ParticleStopAction action)
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 0f, lifetime: 0.3f);
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.Bursts = [new ParticleBurst(0f, 5)];
        ps.StopAction = action;
        ps.Play();

        // At 0.25 s emission has ended (0.2 s) but the particles live until 0.3 s, so the action
        // must still wait. At 0.4 s it must have run.
        host.RunFor(0.25f);
        Assert.True(ps.Owner.ActiveSelf);
        Assert.False(ps.IsPlaying);
        host.RunFor(0.15f);

        if (action == ParticleStopAction.Disable)
        {
            Assert.False(ps.Owner.ActiveSelf);
            // Disabling the owner also takes the system out of the scene's effects count.
            Assert.Equal(0, host.Scene.GetSystem<EffectsSystem>()!.ParticleSystemCount);
        }
        else
        {
            Assert.True(ps.Owner.IsDestroyed);
        }
    }

    [Fact]
    public void PlayOnEnableStartsEmittingWhenTheObjectIsActivated()
    {
        using var host = new HeadlessHost();
        // MakeSystem is not used because it turns PlayOnEnable off; this test relies on that
        // property being on by default.
        var obj = host.Scene.CreateObject("dust", null, active: false);
        var ps = obj.Add<ParticleSystem>();
        ps.EmissionRate = 60f;
        host.Step();
        Assert.False(ps.IsPlaying);

        obj.SetActive(true);
        host.RunFor(0.5f);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.AliveCount, 28, 31);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each call builds a fresh host from the same seed. Speed, lifetime and burst count are
        // given as ranges, so equal arrays mean the random draws repeat as well.
        Particle[] Run()
        {
            using var host = new HeadlessHost(seed: 42);
            var ps = MakeSystem(host, rate: 40f, speed: 2f);
            ps.Shape = ParticleShape.Sphere;
            ps.StartSpeed = new FloatRange(1f, 4f);
            ps.StartLifetime = new FloatRange(0.5f, 2f);
            ps.Bursts = [new ParticleBurst(0.3f, new FloatRange(5f, 15f))];
            ps.Play();
            host.RunFor(1f);
            return ps.Alive.ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SettersRefuseValuesThatMakeNoSense()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(host, rate: 5f);
        var before = (ps.Duration, ps.EmissionRate, ps.MaxParticles, ps.StartLifetime, ps.ShapeAngle, ps.StartSize, ps.Shape);

        // A refused value raises no exception and leaves the former one in place, so the tuple
        // read afterwards must equal the one read before.
        ps.Duration = 0f;
        ps.EmissionRate = -1f;
        ps.EmissionRate = float.NaN;
        ps.MaxParticles = -3;
        ps.StartLifetime = new FloatRange(-1f, 2f);
        ps.ShapeAngle = 120f;
        ps.StartSize = float.PositiveInfinity;
        ps.Shape = (ParticleShape)99;
        // Null is not kept: the property reads back as an empty collection.
        ps.Bursts = null!;

        Assert.Equal(before, (ps.Duration, ps.EmissionRate, ps.MaxParticles, ps.StartLifetime, ps.ShapeAngle, ps.StartSize, ps.Shape));
        Assert.Empty(ps.Bursts);
    }

    /// <summary>
    /// The object stays inactive until the properties are set, because activating it with
    /// PlayOnEnable still on would start emission. Plain floats convert to ranges with equal ends.
    /// </summary>
    internal static ParticleSystem MakeSystem(HeadlessHost host, float rate, float speed = 1f, float lifetime = 10f)
    {
        var obj = host.Scene.CreateObject("effect", null, active: false);
        var ps = obj.Add<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.EmissionRate = rate;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        obj.SetActive(true);
        return ps;
    }
}
