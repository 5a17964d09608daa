using System.Numerics;

namespace KickPath.ModelGen;

/// <summary>
/// The clip set every character carries, on the shared rig: the kicker's run-up, strikes, jog, cheers and falls, the
/// enemy's run and kick, and the goalkeeper's sidestep, catch and clearance. Every clip keys every bone (and the hips'
/// height), so none keeps a pose from another.
/// </summary>
internal static partial class HumanoidClips
{
    public static ClipPlan[] All() =>
    [
        Idle(), KickA(), KickB(), FastKick(), JoggingBack(), Victory(), Defeat(), Fall(),
        Run(), Kick(), GoalkeeperSidestep(), GoalkeeperCatch(), BallKick(),
    ];

    private static CurvePlan Move(string bone, params (float Time, float X, float Y, float Z)[] keys) =>
        new(bone, Channel.Move, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.X, k.Y, k.Z)))]);

    private static CurvePlan Turn(string bone, params (float Time, float X, float Y, float Z)[] keys) =>
        new(bone, Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.X, k.Y, k.Z)))]);

    /// <summary>A pose: Euler degrees for the bones it bends (others keep their rest), the hips' height and lean.</summary>
    private sealed record Pose(float Time, Dictionary<string, Vector3> Turns, Vector3? Hips = null);

    /// <summary>A clip through poses: each bone eases from pose to pose; bones a pose leaves out stand at rest.</summary>
    private static ClipPlan FromPoses(string name, Ease ease, params Pose[] poses)
    {
        var curves = new List<CurvePlan>
        {
            new("Hips", Channel.Move, ease, [.. poses.Select(p => new KeyPlan(p.Time, p.Hips ?? Humanoid.Rest["Hips"].Position))]),
        };
        foreach (var bone in Humanoid.Bones)
        {
            var rest = Humanoid.Rest[bone].Euler;
            curves.Add(new(bone, Channel.Turn, ease, [.. poses.Select(p => new KeyPlan(p.Time, p.Turns.TryGetValue(bone, out var e) ? e : rest))]));
        }

        return new ClipPlan(name, [.. curves]);
    }

    private static Dictionary<string, Vector3> T(params (string Bone, float X, float Y, float Z)[] turns) =>
        turns.ToDictionary(t => t.Bone, t => new Vector3(t.X, t.Y, t.Z));

    /// <summary>The enemy's charge at the player: a loop of two strides, leaning in, fists pumping.</summary>
    private static ClipPlan Run()
    {
        Pose Stride(float time, float side, float height) => new(time, T(
            ("Spine", 14f, side * 6f, 0f), ("Head", -8f, -side * 4f, 0f),
            ("ArmL", side * 38f, 0f, -10f), ("ForearmL", -75f, 0f, 0f), ("ArmR", -side * 38f, 0f, 10f), ("ForearmR", -75f, 0f, 0f),
            ("ThighL", -side * 42f, 0f, 0f), ("ShinL", side > 0 ? 18f : 55f, 0f, 0f), ("FootL", side > 0 ? -12f : 20f, 0f, 0f),
            ("ThighR", side * 42f, 0f, 0f), ("ShinR", side > 0 ? 55f : 18f, 0f, 0f), ("FootR", side > 0 ? 20f : -12f, 0f, 0f)),
            new Vector3(0f, height, 0f));
        Pose Pass(float time, float side) => new(time, T(
            ("Spine", 12f, 0f, 0f), ("Head", -6f, 0f, 0f),
            ("ArmL", 0f, 0f, -10f), ("ForearmL", -80f, 0f, 0f), ("ArmR", 0f, 0f, 10f), ("ForearmR", -80f, 0f, 0f),
            ("ThighL", side > 0 ? 8f : -30f, 0f, 0f), ("ShinL", side > 0 ? 85f : 20f, 0f, 0f),
            ("ThighR", side > 0 ? -30f : 8f, 0f, 0f), ("ShinR", side > 0 ? 20f : 85f, 0f, 0f)),
            new Vector3(0f, 0.95f, 0f));
        return FromPoses("Run", Ease.Smooth, Stride(0f, 1f, 0.86f), Pass(0.15f, 1f), Stride(0.3f, -1f, 0.86f), Pass(0.45f, -1f), Stride(0.6f, 1f, 0.86f));
    }

    /// <summary>The enemy's kick at the player: the right leg drawn back, swung through, set down.</summary>
    private static ClipPlan Kick()
    {
        var stand = T(("ArmL", 0f, 0f, -10f), ("ArmR", 0f, 0f, 10f));
        return FromPoses("Kick", Ease.Smooth,
            new Pose(0f, stand),
            new Pose(0.3f, T(("Spine", 6f, -10f, 0f), ("ArmL", -30f, 0f, -35f), ("ArmR", 25f, 0f, 30f), ("ThighR", 40f, 0f, 0f), ("ShinR", 75f, 0f, 0f),
                ("ThighL", -8f, 0f, 0f), ("ShinL", 14f, 0f, 0f)), new Vector3(0f, 0.89f, 0f)),
            new Pose(0.45f, T(("Spine", -8f, 12f, 0f), ("ArmL", 20f, 0f, -40f), ("ArmR", -25f, 0f, 35f), ("ThighR", -75f, 0f, 0f), ("ShinR", 5f, 0f, 0f),
                ("FootR", 20f, 0f, 0f), ("ThighL", 4f, 0f, 0f), ("ShinL", 10f, 0f, 0f)), new Vector3(0f, 0.93f, 0f)),
            new Pose(0.8f, stand));
    }

    /// <summary>The goalkeeper's ready crouch, shuffling from foot to foot along the line, gloves up.</summary>
    private static ClipPlan GoalkeeperSidestep()
    {
        Pose Crouch(float time, float side) => new(time, T(
            ("Spine", 22f, 0f, side * 3f), ("Head", -18f, 0f, 0f),
            ("ArmL", -35f, 0f, -40f), ("ForearmL", -45f, 0f, 0f), ("ArmR", -35f, 0f, 40f), ("ForearmR", -45f, 0f, 0f),
            ("ThighL", -38f, 0f, -14f - (side * 6f)), ("ShinL", 55f, 0f, 0f), ("FootL", -16f, 0f, 14f),
            ("ThighR", -38f, 0f, 14f - (side * 6f)), ("ShinR", 55f, 0f, 0f), ("FootR", -16f, 0f, -14f)),
            new Vector3(side * 0.02f, side == 0f ? 0.8f : 0.78f, 0f));
        return FromPoses("GoalkeeperSidestep", Ease.Smooth, Crouch(0f, 0f), Crouch(0.2f, 1f), Crouch(0.4f, 0f), Crouch(0.6f, -1f), Crouch(0.8f, 0f));
    }

    /// <summary>The goalkeeper leaping for a high ball, both gloves stretched up to take it, and landing.</summary>
    private static ClipPlan GoalkeeperCatch() => FromPoses("GoalkeeperCatch", Ease.Smooth,
        new Pose(0f, T(("Spine", 22f, 0f, 0f), ("ArmL", -35f, 0f, -40f), ("ArmR", -35f, 0f, 40f), ("ForearmL", -45f, 0f, 0f), ("ForearmR", -45f, 0f, 0f),
            ("ThighL", -38f, 0f, -14f), ("ShinL", 55f, 0f, 0f), ("ThighR", -38f, 0f, 14f), ("ShinR", 55f, 0f, 0f)), new Vector3(0f, 0.8f, 0f)),
        new Pose(0.3f, T(("Spine", -6f, 0f, 0f), ("Head", -20f, 0f, 0f), ("ArmL", -160f, 0f, -12f), ("ArmR", -160f, 0f, 12f), ("ForearmL", -10f, 0f, 0f),
            ("ForearmR", -10f, 0f, 0f), ("ThighL", -20f, 0f, -4f), ("ShinL", 40f, 0f, 0f), ("ThighR", 10f, 0f, 4f), ("ShinR", 30f, 0f, 0f),
            ("FootL", 20f, 0f, 0f), ("FootR", 20f, 0f, 0f)), new Vector3(0f, 1.45f, 0f)),
        new Pose(0.5833333f, T(("Spine", 15f, 0f, 0f), ("ArmL", -110f, 0f, -10f), ("ArmR", -110f, 0f, 10f), ("ForearmL", -50f, 0f, 0f), ("ForearmR", -50f, 0f, 0f),
            ("ThighL", -30f, 0f, -8f), ("ShinL", 50f, 0f, 0f), ("ThighR", -30f, 0f, 8f), ("ShinR", 50f, 0f, 0f), ("FootL", -18f, 0f, 0f),
            ("FootR", -18f, 0f, 0f)), new Vector3(0f, 0.84f, 0f)));

    /// <summary>The goalkeeper clearing a low ball: a step in, a long swing of the right leg, and back to the crouch.</summary>
    private static ClipPlan BallKick()
    {
        var ready = T(("Spine", 22f, 0f, 0f), ("ArmL", -35f, 0f, -40f), ("ArmR", -35f, 0f, 40f), ("ForearmL", -45f, 0f, 0f), ("ForearmR", -45f, 0f, 0f),
            ("ThighL", -38f, 0f, -14f), ("ShinL", 55f, 0f, 0f), ("ThighR", -38f, 0f, 14f), ("ShinR", 55f, 0f, 0f));
        return FromPoses("BallKick", Ease.Smooth,
            new Pose(0f, ready, new Vector3(0f, 0.8f, 0f)),
            new Pose(0.5f, T(("Spine", 4f, -12f, 0f), ("ArmL", -20f, 0f, -45f), ("ArmR", 30f, 0f, 35f), ("ThighR", 45f, 0f, 0f), ("ShinR", 80f, 0f, 0f),
                ("ThighL", -10f, 0f, 0f), ("ShinL", 15f, 0f, 0f)), new Vector3(0f, 0.89f, 0f)),
            new Pose(0.75f, T(("Spine", -10f, 14f, 0f), ("ArmL", 25f, 0f, -50f), ("ArmR", -30f, 0f, 40f), ("ThighR", -85f, 0f, 0f), ("ShinR", 0f, 0f, 0f),
                ("FootR", 20f, 0f, 0f), ("ThighL", 5f, 0f, 0f), ("ShinL", 12f, 0f, 0f)), new Vector3(0f, 0.94f, 0f)),
            new Pose(1.1f, T(("Spine", 10f, 0f, 0f), ("ArmL", -10f, 0f, -25f), ("ArmR", -10f, 0f, 25f), ("ThighR", -20f, 0f, 0f), ("ShinR", 25f, 0f, 0f)),
                new Vector3(0f, 0.9f, 0f)),
            new Pose(1.5f, ready, new Vector3(0f, 0.8f, 0f)));
    }
}
