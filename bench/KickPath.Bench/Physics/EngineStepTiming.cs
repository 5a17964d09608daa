/*
 * Fills a fresh physics world with a static floor, fixed boxes and dropped spheres, then steps it
 * on one thread by 0.02 s at a time. Each step is timed separately, and the sorted times give the
 * median and the worst in milliseconds.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KickPath.Bench.Physics;

/// <summary>
/// The same scene as <see cref="PhysicsStepTiming"/> built on the bare engine, to show what the platform layer (transform
/// sync, triggers, contact bookkeeping, filters) adds to a step.
/// </summary>
internal static class EngineStepTiming
{
    /// <summary>
    /// Needs at least one step, since an empty times array has no median or last element to return.
    /// </summary>
    public static (double Median, double Worst) Measure(int spheres, int steps)
    {
        using var world = new World { Gravity = new JVector(0, -9.81f, 0) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        // The floor is 1 thick, so centring it at -0.5 puts its top at y = 0.
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.5f;
        // The fixed seed repeats the layout on each call; adding or reordering draws changes
        // everything placed after them.
        var random = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            var o = world.CreateRigidBody();
            o.AddShape(new BoxShape(1 + (float)(random.NextDouble() * 3), 1, 1));
            o.Position = new JVector((float)((random.NextDouble() * 30) - 15), 0.5f, (float)((random.NextDouble() * 30) - 15));
            o.Orientation = JQuaternion.CreateRotationY((float)(random.NextDouble() * Math.PI / 2));
            o.MotionType = MotionType.Static;
            o.Friction = 0.5f;
        }

        int side = (int)MathF.Ceiling(MathF.Sqrt(spheres));
        for (int i = 0; i < spheres; i++)
        {
            var s = world.CreateRigidBody();
            s.AddShape(new SphereShape(0.3f));
            // Rows cycle through heights 2, 2.8 and 3.6; the 1.1 spacing exceeds the 0.6 diameter,
            // so no spheres start overlapping. For 300 spheres, side is 18.
            s.Position = new JVector(((i % side) - (side / 2f)) * 1.1f, 2 + ((i / side) % 3) * 0.8f, ((i / side) - (side / 2f)) * 1.1f);
            s.Velocity = new JVector((float)(random.NextDouble() - 0.5), 0, (float)(random.NextDouble() - 0.5));
            // The same surface and damping the platform gives a sphere with default settings.
            s.Friction = 0.5f;
            s.Damping = (0f, 0.001f);
        }

        // Left untimed, so first-step costs stay out of the results.
        world.Step(0.02f, false);
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(0.02f, false);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        return (times[steps / 2], times[^1]);
    }
}
