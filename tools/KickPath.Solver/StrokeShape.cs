using System.Numerics;
using KickPath.Game.Replays;

namespace KickPath.Solver;

/// <summary>
/// A kick as the solver varies it: where the finger goes down, two bend points, where it lifts, and how many pixels it
/// travels a frame. Bend points on the straight line give a straight stroke.
/// </summary>
internal readonly record struct StrokeShape(Vector2 Start, Vector2 Bend1, Vector2 Bend2, Vector2 End, float Speed)
{
    public const float MinSpeed = 18f;
    public const float MaxSpeed = 44f;

    /// <summary>The numbers the search moves, pixels (the speed too).</summary>
    public float[] ToVector() => [Start.X, Start.Y, Bend1.X, Bend1.Y, Bend2.X, Bend2.Y, End.X, End.Y, Speed];

    public static StrokeShape FromVector(ReadOnlySpan<float> v) =>
        new StrokeShape(new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), v[8]).Clamped();

    /// <summary>The largest distance between the two shapes' control points, pixels.</summary>
    public float DistanceTo(StrokeShape o) => MathF.Max(
        MathF.Max(Vector2.Distance(Start, o.Start), Vector2.Distance(End, o.End)),
        MathF.Max(Vector2.Distance(Bend1, o.Bend1), Vector2.Distance(Bend2, o.Bend2)));

    /// <summary>The shape kept on the screen and at a speed the drawing panel samples.</summary>
    public StrokeShape Clamped() => new(Clamp(Start), Clamp(Bend1), Clamp(Bend2), Clamp(End), Math.Clamp(Speed, MinSpeed, MaxSpeed));

    /// <summary>
    /// The finger's points a frame apart along the polyline, whole pixels like a mouse's: down at the start, a move every
    /// frame, the lift at the end.
    /// </summary>
    public StrokePoint[] Points()
    {
        Vector2[] corners = [Start, Bend1, Bend2, End];
        var points = new List<StrokePoint> { Round(Start, 0) };
        float carried = 0f;
        int frame = 1;
        for (int c = 0; c < corners.Length - 1; c++)
        {
            var a = corners[c];
            var b = corners[c + 1];
            float length = Vector2.Distance(a, b);
            float along = Speed - carried;
            while (along <= length)
            {
                points.Add(Round(Vector2.Lerp(a, b, along / length), frame++));
                along += Speed;
            }

            carried = length - (along - Speed);
        }

        if (carried > 0.5f || points.Count < 2)
        {
            points.Add(Round(End, frame));
        }

        return [.. points];
    }

    /// <summary>Points each moved by up to <paramref name="radius"/> pixels in a random direction, kept on the screen.</summary>
    public static StrokePoint[] Perturb(IReadOnlyList<StrokePoint> points, float radius, Random random)
    {
        var moved = new StrokePoint[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            float r = radius * MathF.Sqrt(random.NextSingle());
            float a = random.NextSingle() * MathF.Tau;
            var p = Clamp(new Vector2(points[i].X + (r * MathF.Cos(a)), points[i].Y + (r * MathF.Sin(a))));
            moved[i] = Round(p, points[i].Frame);
        }

        return moved;
    }

    private static StrokePoint Round(Vector2 p, int frame) => new(MathF.Round(p.X), MathF.Round(p.Y), frame);

    private static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, 1f, StrokeTape.ReferenceWidth - 1f), Math.Clamp(p.Y, 1f, StrokeTape.ReferenceHeight - 1f));
}
