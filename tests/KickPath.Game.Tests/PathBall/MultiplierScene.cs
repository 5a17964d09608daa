using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PathBall;

/// <summary>
/// The shipped main scene (real ball, kicker and drawing panel, as <see cref="BallScene"/> builds it) playing one of
/// the shipped gate levels, which are not in the main scene's catalogue: the level is added to the catalogue of the
/// running scene and placed before play starts.
/// </summary>
public sealed class MultiplierScene : IDisposable
{
    public MultiplierScene(string level = "Levels/Level5", Action<SceneObject>? setUp = null)
    {
        S = new BallScene(0, start: false, setUp: s =>
        {
            var levels = LevelManagement.Default!;
            levels.Levels.Add(new Level { LevelPrefab = s.Scene.Assets.Load<ObjectTemplate>(level) });
            levels.SelectLevel(levels.Levels.Count - 1, false);
            setUp?.Invoke(s.Controller.LevelSettings!.Owner);
            s.Step();
        });
        S.PressStart();
        Host = Multiplier.Current!;
        Assert.NotNull(Host);
    }

    public BallScene S { get; }

    public Multiplier Host { get; }

    public Ball Ball => S.Ball;

    /// <summary>The ball's radius.</summary>
    public float H => Ball.height;

    /// <summary>The copies in play.</summary>
    public BallCopy[] Copies => [.. Host.AddedBalls.Select(g => g.Get<BallCopy>()!)];

    /// <summary>The ball and its copies come to <paramref name="count"/> balls (from the ball alone).</summary>
    public void Balls(int count)
    {
        if (count > 1)
        {
            Host.ApplyModifier(count - 1, MultiplierMode.Add);
        }

        Assert.Equal(count, Host.BallsInPlay);
    }

    /// <summary>Kicks the ball straight ahead along the middle of the pitch, through the gates, to the goal.</summary>
    public void KickStraight()
    {
        var p = Ball.Transform.Position;
        S.KickAlong(p, new Vector3(p.X, 0.6f, 7f), new Vector3(p.X, 1f, 14f));
    }

    /// <summary>Gates in the placed level, by name.</summary>
    public MultiplierTrigger Gate(string name) =>
        S.Scene.FindComponents<MultiplierTrigger>().First(g => g.Owner.Name == name);

    public void Dispose() => S.Dispose();
}
