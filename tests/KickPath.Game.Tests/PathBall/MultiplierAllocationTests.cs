using System.Numerics;
using KickPath.Game.PathBall;

namespace KickPath.Game.Tests.PathBall;

/// <summary>
/// Three hundred balls in play cost no garbage: copies are pooled and their frames allocate nothing once grown (the
/// physics remakes a collider while its copy grows).
/// </summary>
public sealed class MultiplierAllocationTests
{
    [Fact]
    public void A_steady_frame_with_300_balls_in_free_flight_allocates_nothing()
    {
        using var m = new MultiplierScene();
        m.Ball.FollowTrajectory = false;
        m.Ball.Transform.Position = new Vector3(0f, 20f, 0f);
        m.Host.ApplyModifier(299f, MultiplierMode.Add);
        Assert.Equal(Multiplier.MAX_BALLS, m.Host.BallsInPlay);
        Assert.True(m.S.RunUntil(() => !m.Copies[^1].Growing, 1));
        m.S.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        m.S.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(m.Copies, c => Assert.Equal(BallCopyStatus.FreeFly, c.status));
        Assert.Equal(0, allocated);
    }
}
