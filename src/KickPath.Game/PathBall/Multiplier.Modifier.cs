using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>The gate arithmetic and the rings in which new copies are placed.</summary>
public partial class Multiplier
{
    /// <summary>
    /// The number of balls in play (the ball and its copies) after a gate <paramref name="mode"/>
    /// <paramref name="val"/> with <paramref name="a"/> balls, before the cap; at or below 0 every copy goes.
    /// </summary>
    public static int TargetCount(int a, float val, MultiplierMode mode)
    {
        float b = mode switch
        {
            MultiplierMode.Multiply => MathF.Truncate(a * val),
            MultiplierMode.Add => a + MathF.Truncate(val),
            MultiplierMode.Divide => MathF.Truncate(a / val),
            MultiplierMode.Substract => a - MathF.Truncate(val),
            _ => a,
        };

        if (float.IsNaN(b))
        {
            return a;
        }

        return b >= MAX_BALLS ? MAX_BALLS + 1 : b <= -MAX_BALLS ? -MAX_BALLS : (int)b;
    }

    /// <summary>
    /// Applies a gate: the ball and its copies become as many as the operation gives, at most 300; new copies are
    /// set in rings around the ball, and surplus copies return to the pool newest first. The ball itself always stays.
    /// </summary>
    public void ApplyModifier(float val, MultiplierMode mode)
    {
        if (!float.IsFinite(val) || (mode == MultiplierMode.Divide && val == 0f))
        {
            Scene.Log.Error($"{Owner.Name}: a gate {mode} {val} cannot be applied; the balls stay as they are.");
            return;
        }

        int a = addedBalls.Count + 1;
        if (mode == MultiplierMode.Divide && addedBalls.Count == 0)
        {
            DisableAddBalls();
            _multiplierStep++;
            return;
        }

        int b = TargetCount(a, val, mode);
        if (b == 0)
        {
            DisableAddBalls();
            _multiplierStep++;
            return;
        }

        if (b > MAX_BALLS)
        {
            b = MAX_BALLS;
        }

        if (b > a)
        {
            AddCopies(b - a);
        }
        else if (b < a)
        {
            while (addedBalls.Count > 0 && addedBalls.Count + 1 > b)
            {
                ReturnBallToPool(addedBalls[^1]);
            }
        }

        _multiplierStep++;
    }

    /// <summary>
    /// Places <paramref name="n"/> new copies in rings around the ball in the host's plane: the first ring one ball
    /// radius out, each further ring wider by the copies' spacing, copies a little ahead or behind at random. Copies
    /// start small, face along the ball's motion and are steered towards the ball's end point.
    /// </summary>
    private void AddCopies(int n)
    {
        _ball ??= GameManager.Current?.ball;
        if (_ball.IsNullOrDestroyed())
        {
            return;
        }

        var settings = GameManager.Current?.BallSettings;
        float h = _ball!.height;
        float c = settings?.CopiedBallStartScale ?? 0.1f;
        float dd = 1f + (settings?.CopiedBallDispersion ?? 0.3f);
        float spacing = dd * c * 2f * h;
        var p = _ball.Transform.Position;
        var v = _ball.GetMoveVector();
        var facing = v.LengthSquared() > 0f ? Rotations.LookRotation(Vector3.Normalize(v)) : _ball.Transform.Rotation;
        var plane = Transform.Rotation;
        var endPos = _ball.EndPos;

        float radius = h;
        int m = RingCapacity(n, radius, spacing);
        int ring = 1;
        int slot = 0;
        for (int i = 0; i < n; i++)
        {
            float angle = slot * MathF.Tau / m;
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            var offset = (up * (radius + (dd * h * c * ring))) + (Vector3.UnitZ * ((Scene.Random.Value() - 0.5f) * 0.25f));
            if (slot + 1 == m)
            {
                ring++;
                slot = 0;
                radius = h + (dd * c * h * ring);
                m = RingCapacity(n - i, radius, spacing);
            }
            else
            {
                slot++;
            }

            var g = GetBall();
            if (g is null)
            {
                return;
            }

            var pos = p + plane.Rotate(offset);
            if (pos.Y < GameConstants.GROUND_HEIGHT)
            {
                pos.Y += -1.25f * (pos.Y - GameConstants.GROUND_HEIGHT);
            }

            g.Transform.SetPositionAndRotation(pos, facing);
            var copy = g.Get<BallCopy>();
            if (copy is not null)
            {
                copy.SetScale(c);
                copy.Prepare(this, endPos);
            }

            addedBalls.Add(g);
            unstoppedBallsCount++;
        }
    }

    /// <summary>Places on a ring of radius <paramref name="radius"/>, at most <paramref name="left"/>; at least one.</summary>
    private static int RingCapacity(int left, float radius, float spacing)
    {
        int fits = spacing > 0f ? (int)MathF.Min(MathF.Truncate(MathF.Tau * radius / spacing), int.MaxValue) : left;
        return Math.Max(1, Math.Min(left, fits));
    }
}
