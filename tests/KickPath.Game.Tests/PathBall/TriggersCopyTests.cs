/*
 * Checks which calls the level's triggers make on a ball copy, using a recording component in
 * place of the real one. The Copy helper throws a tagged body in a straight line at a trigger, and
 * the test runs the scene until a call is recorded or time is up. It then compares the whole call
 * list, so an extra or repeated call fails too, and looks at the log, the real ball or the try
 * count for side effects.
 */
using System.Numerics;
using KickPath.Game.PathBall;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PathBall;

/// <summary>What the goal, the miss zones, the play zone and a reflector ask of a ball copy, on the shipped first level.</summary>
public sealed class TriggersCopyTests
{
    /// <summary>A stand-in copy: a tagged body that records what the triggers ask of it.</summary>
    private sealed class RecordingCopy : Component, IBallCopyContacts
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Read by the goal trigger before it counts a copy; setting it to false makes the goal
        /// ignore this one.
        /// </summary>
        public bool InCurrentAttempt { get; set; } = true;

        public void ReachedGates() => Calls.Add(nameof(ReachedGates));

        public void OutOfZone() => Calls.Add(nameof(OutOfZone));

        /// <summary>
        /// Only the Z part of the normal is kept, rounded to a whole number, so a bounce straight
        /// back with force 2 reads "Reflect -1 2".
        /// </summary>
        public void Reflect(Vector3 normal, float force) => Calls.Add($"{nameof(Reflect)} {normal.Z:F0} {force}");
    }

    /// <summary>
    /// Gravity is off so that the body holds its height and speed, which makes arrival times easy
    /// to work out: from z = 10 at 8 m/s it is at the goal, z = 12, after 0.25 s.
    /// </summary>
    private static RecordingCopy Copy(BallScene s, Vector3 at, Vector3 velocity)
    {
        var obj = s.Scene.CreateObject("Copy", s.LevelRoot.Transform);
        obj.Tag = "BallCopy";
        obj.Transform.Position = at;
        obj.Add<SphereCollider>().Radius = 0.11f;
        var body = obj.Add<RigidBody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return obj.Add<RecordingCopy>();
    }

    [Fact]
    public void A_copy_in_the_goal_counts_itself_and_reports_a_goal_while_the_ball_has_not_scored()
    {
        using var s = new BallScene();
        var copy = Copy(s, new Vector3(0f, 1f, 10f), new Vector3(0f, 0f, 8f));
        Assert.True(s.RunUntil(() => copy.Calls.Count > 0, 1));
        Assert.Equal(["ReachedGates"], copy.Calls);
        Assert.NotNull(s.LogFrame("ball reached gates"));
        // The copy's goal is logged, yet the real ball's own flag must stay unset.
        Assert.False(s.Ball.ReachedGates);
    }

    [Fact]
    public void A_copy_left_over_from_an_earlier_attempt_scores_nothing()
    {
        using var s = new BallScene();
        var copy = Copy(s, new Vector3(0f, 1f, 10f), new Vector3(0f, 0f, 8f));
        copy.InCurrentAttempt = false;

        // Waits until the copy is well past the goal at z = 12 (3.5 m at 8 m/s, about 0.44 s);
        // otherwise the empty call list would prove nothing.
        Assert.True(s.RunUntil(() => copy.Transform.Position.Z > 13.5f, 1));
        Assert.Empty(copy.Calls);
        Assert.Null(s.LogFrame("ball reached gates"));
    }

    [Theory]
    [InlineData("miss zone", -6f, 10f, 0f, 8f)]
    [InlineData("play zone edge", 24f, 3f, 10f, 0f)]
    public void A_lost_copy_goes_back_to_its_pool_and_reports_no_miss(string where, float x, float z, float vx, float vz)
    {
        using var s = new BallScene();
        var copy = Copy(s, new Vector3(x, 1f, z), new Vector3(vx, 0f, vz));
        Assert.True(s.RunUntil(() => copy.Calls.Count > 0, 1), where);
        Assert.Equal(["OutOfZone"], copy.Calls);
        Assert.Null(s.LogFrame("ball missed"));
        // Losing a copy must not use up a try, as only the real ball's miss does.
        Assert.Equal(0, s.Controller.TriesDone);
    }

    [Fact]
    public void A_reflector_asks_a_copy_to_bounce_along_its_forward_axis_with_its_force()
    {
        using var s = new BallScene(setUp: b =>
        {
            var board = b.Scene.CreateObject("Board", b.LevelRoot.Transform);
            board.Transform.Position = new Vector3(0f, 1f, 6f);
            // Half a turn about the vertical points the board's forward axis at the oncoming copy,
            // hence the -1 in the expected call.
            board.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            board.Add<BoxCollider>().Size = new Vector3(3f, 1f, 0.3f);
            board.Add<BallReflector>().SetValue(2f);
        });
        var copy = Copy(s, new Vector3(0f, 1f, 3f), new Vector3(0f, 0f, 8f));
        Assert.True(s.RunUntil(() => copy.Calls.Count > 0, 1));
        Assert.Equal(["Reflect -1 2"], copy.Calls);
    }
}
