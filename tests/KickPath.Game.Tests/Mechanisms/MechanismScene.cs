using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.Tests.PathBall;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.Mechanisms;

/// <summary>
/// The shipped main scene (as <see cref="BallScene"/> builds it) playing a level of its catalogue chosen by path, with
/// strokes given as points of the 540x960 reference screen.
/// </summary>
public sealed class MechanismScene : IDisposable
{
    public MechanismScene(string level, Action<SceneObject>? setUp = null)
    {
        S = new BallScene(0, start: false, setUp: s =>
        {
            var levels = LevelManagement.Default!;
            int index = levels.Levels.FindIndex(l => l.LevelPrefab?.Path == level);
            Assert.True(index >= 0, $"{level} is not in the catalogue");
            levels.SelectLevel(index, false);
            // Before the level's first frame, so its components start with what the test changed.
            setUp?.Invoke(s.Controller.LevelSettings!.Owner);
            s.Step();
        });
        S.PressStart();
    }

    public BallScene S { get; }

    public GameManager Controller => S.Controller;

    public SceneObject Level => S.LevelRoot;

    /// <summary>A component of the placed level, by its object's name.</summary>
    public T Find<T>(string name)
        where T : Component =>
        S.Scene.FindComponents<T>().First(c => c.Owner.Name == name);

    /// <summary>Waits for the drawing panel, then draws a stroke through reference-screen points and lets the kicker strike.</summary>
    public void Stroke(params Vector2[] points)
    {
        Assert.True(S.RunUntil(() => !S.Panel.ActivityStopped, 5), "the drawing panel never came back");
        int kicks = S.Ball.KickCount;
        S.Stroke(points);
        if (S.Ball.KickCount == kicks)
        {
            Assert.True(S.RunUntil(() => S.Ball.KickCount > kicks, 3), "no kick came");
        }
    }

    /// <summary>
    /// Sends the ball at rest (no attempt under way) from <paramref name="at"/> with <paramref name="velocity"/>, as a
    /// plain body under physics.
    /// </summary>
    public void Throw(Vector3 at, Vector3 velocity)
    {
        var body = S.Ball.rigidbody!;
        // Let go of the ball's hold on its spot, as a kick does.
        typeof(Ball).GetField("_waitingAtStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(S.Ball, false);
        S.Ball.Transform.Position = at;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The screen point (rounded) of a world point, for writing strokes down.</summary>
    public Vector2 Screen(Vector3 world) => Vector2.Round(S.ScreenOf(world));

    /// <summary>Runs until the level is won (the victory cinematic) or lost; true when won.</summary>
    public bool Won(double seconds = 8) =>
        S.RunUntil(() => Controller.CurrentGameStatus == GameStatus.Cutscene, seconds) && S.Scene.Log.Contains("ball reached gates") && !S.Scene.Log.Contains("Fail");

    public void Dispose() => S.Dispose();
}
