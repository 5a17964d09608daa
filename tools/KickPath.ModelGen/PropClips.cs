using System.Numerics;

namespace KickPath.ModelGen;

/// <summary>The props' clips. Each keys every bone of its prop, so none keeps a pose from another.</summary>
internal static class PropClips
{
    private static readonly string[] PinBones = ["Base", "Neck", "ArmL", "ArmR"];

    private static readonly Dictionary<string, Vector3> PinRest = new()
    {
        ["Base"] = Vector3.Zero,
        ["Neck"] = Vector3.Zero,
        ["ArmL"] = new(0f, 0f, -20f),
        ["ArmR"] = new(0f, 0f, 20f),
    };

    /// <summary>
    /// The pins' fidgets and reactions: "StandWide" (arms spread, swaying: loops), "Block" (arms crossed before the face),
    /// "Jump" (a startled hop), "Catch" (reaching up), "Hit" (a wobble after a knock).
    /// </summary>
    public static ClipPlan[] Pin() =>
    [
        PinClip("StandWide", Ease.Smooth,
            (0f, 0f, P(("Base", 0f, 0f, 3f), ("Neck", 0f, 0f, -4f), ("ArmL", 0f, 0f, -65f), ("ArmR", 0f, 0f, 55f))),
            (1f, 0f, P(("Base", 0f, 0f, -3f), ("Neck", 0f, 0f, 4f), ("ArmL", 0f, 0f, -55f), ("ArmR", 0f, 0f, 65f))),
            (2f, 0f, P(("Base", 0f, 0f, 3f), ("Neck", 0f, 0f, -4f), ("ArmL", 0f, 0f, -65f), ("ArmR", 0f, 0f, 55f)))),
        PinClip("Block", Ease.Smooth,
            (0f, 0f, P()),
            (0.15f, 0f, P(("Base", -8f, 0f, 0f), ("Neck", 6f, 0f, 0f), ("ArmL", -100f, 0f, 40f), ("ArmR", -100f, 0f, -40f))),
            (0.45f, 0f, P(("Base", -6f, 0f, 0f), ("Neck", 8f, 0f, 0f), ("ArmL", -105f, 0f, 45f), ("ArmR", -105f, 0f, -45f))),
            (0.7f, 0f, P())),
        PinClip("Jump", Ease.Smooth,
            (0f, 0f, P()),
            (0.12f, -0.03f, P(("Base", 4f, 0f, 0f), ("ArmL", 0f, 0f, -10f), ("ArmR", 0f, 0f, 10f))),
            (0.32f, 0.38f, P(("Base", -4f, 0f, 0f), ("Neck", -10f, 0f, 0f), ("ArmL", 0f, 0f, -150f), ("ArmR", 0f, 0f, 150f))),
            (0.55f, 0f, P(("ArmL", 0f, 0f, -60f), ("ArmR", 0f, 0f, 60f))),
            (0.7f, 0f, P())),
        PinClip("Catch", Ease.Smooth,
            (0f, 0f, P()),
            (0.25f, 0.05f, P(("Base", 6f, 0f, -8f), ("Neck", -18f, 0f, 0f), ("ArmL", -160f, 0f, -10f), ("ArmR", -150f, 0f, 20f))),
            (0.55f, 0.02f, P(("Base", 4f, 0f, -6f), ("Neck", -12f, 0f, 0f), ("ArmL", -120f, 0f, 15f), ("ArmR", -120f, 0f, -15f))),
            (0.85f, 0f, P())),
        PinClip("Hit", Ease.Smooth,
            (0f, 0f, P()),
            (0.1f, 0f, P(("Base", -16f, 0f, 6f), ("Neck", 12f, 0f, 0f), ("ArmL", 0f, 0f, -80f), ("ArmR", 0f, 0f, 80f))),
            (0.25f, 0f, P(("Base", 10f, 0f, -4f), ("Neck", -8f, 0f, 0f), ("ArmL", 0f, 0f, -50f), ("ArmR", 0f, 0f, 50f))),
            (0.4f, 0f, P(("Base", -5f, 0f, 2f), ("Neck", 4f, 0f, 0f))),
            (0.55f, 0f, P())),
    ];

    /// <summary>
    /// The glove waiting ("Idle", a slow nod of the fist and a sway of the post: loops) and punching ("Hit": the post
    /// braces, the fist twists as it flies and settles). The arm's length and the fist's place at its end belong to the
    /// game, which stretches the arm through its scale, so no clip keys them.
    /// </summary>
    public static ClipPlan[] Glove()
    {
        static ClipPlan Punch(string name, params (float Time, float Brace, float Nod, float Twist)[] keys) => new(name,
        [
            new("Mount", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.Brace, 0f, 0f)))]),
            new("Arm", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, Vector3.Zero))]),
            new("Fist", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.Nod, 0f, k.Twist)))]),
        ]);
        return
        [
            Punch("Idle", (0f, 0f, 0f, 0f), (1f, -1f, -6f, 0f), (2f, 0f, 0f, 0f)),
            Punch("Hit", (0f, 0f, 0f, 0f), (0.08f, 1.5f, 10f, -20f), (0.3f, -1f, -4f, 70f), (0.6f, 0f, 0f, 90f), (1.2f, 0f, 0f, 90f)),
        ];
    }

    /// <summary>The dummy at rest ("Idle": loops) and rocking on its spring after a blow ("Block").</summary>
    public static ClipPlan[] Dummy()
    {
        static ClipPlan Rock(string name, params (float Time, float Lean)[] keys) => new(name,
        [
            new("Spring", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.Lean, 0f, k.Lean * 0.2f)))]),
            new("Torso", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.Lean * 0.5f, 0f, 0f)))]),
            new("Head", Channel.Turn, Ease.Smooth, [.. keys.Select(k => new KeyPlan(k.Time, new Vector3(k.Lean * -0.4f, 0f, 0f)))]),
        ]);
        return
        [
            Rock("Idle", (0f, 0f), (2f, 0f)),
            Rock("Block", (0f, 0f), (0.15f, -22f), (0.4f, 14f), (0.65f, -8f), (0.9f, 4f), (1.2f, 0f)),
        ];
    }

    private static Dictionary<string, Vector3> P(params (string Bone, float X, float Y, float Z)[] turns) =>
        turns.ToDictionary(t => t.Bone, t => new Vector3(t.X, t.Y, t.Z));

    private static ClipPlan PinClip(string name, Ease ease, params (float Time, float Lift, Dictionary<string, Vector3> Turns)[] poses)
    {
        var curves = new List<CurvePlan>
        {
            new("Base", Channel.Move, ease, [.. poses.Select(p => new KeyPlan(p.Time, new Vector3(0f, p.Lift, 0f)))]),
        };
        foreach (var bone in PinBones)
        {
            curves.Add(new(bone, Channel.Turn, ease, [.. poses.Select(p => new KeyPlan(p.Time, p.Turns.TryGetValue(bone, out var e) ? e : PinRest[bone]))]));
        }

        return new ClipPlan(name, [.. curves]);
    }
}
