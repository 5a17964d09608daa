using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>The characters' looks on the shared rig.</summary>
internal static class Characters
{
    private static readonly MaterialPlan Eyes = new("Eyes", new Color(0.08f, 0.06f, 0.06f), 0.6f);
    private static readonly MaterialPlan Boots = new("Boots", new Color(0.12f, 0.12f, 0.14f), 0.4f);

    /// <summary>The kicker in the home kit: blue shirt and socks, white shorts, dark boots, brown hair, a smile.</summary>
    public static Look Kicker { get; } = Kit("Kicker",
        shirt: new(0.08f, 0.42f, 0.95f), shorts: new(0.96f, 0.96f, 0.97f), skin: new(0.98f, 0.76f, 0.6f), hair: new(0.32f, 0.18f, 0.08f));

    /// <summary>The angry enemy: red shirt and socks, black shorts, dark spiky hair, lowered brows and a frown.</summary>
    public static Look Enemy { get; } = Kit("Enemy",
        shirt: new(0.86f, 0.12f, 0.1f), shorts: new(0.12f, 0.12f, 0.14f), skin: new(0.93f, 0.7f, 0.54f), hair: new(0.12f, 0.09f, 0.08f)) with
    { Angry = true, Spiky = true };

    /// <summary>The goalkeeper: lime keeper's shirt and socks, black shorts, fair hair and big white gloves.</summary>
    public static Look Goalkeeper { get; } = Kit("Goalkeeper",
        shirt: new(0.6f, 0.86f, 0.14f), shorts: new(0.12f, 0.12f, 0.14f), skin: new(0.96f, 0.74f, 0.58f), hair: new(0.86f, 0.66f, 0.28f)) with
    { Gloves = new MaterialPlan("GoalkeeperGloves", new Color(0.97f, 0.97f, 0.96f), 0.35f) };

    public static Look[] All => [Kicker, Enemy, Goalkeeper];

    private static Look Kit(string name, Color shirt, Color shorts, Color skin, Color hair)
    {
        var kit = new MaterialPlan(name + "Shirt", shirt, 0.2f);
        return new Look(name, kit, new MaterialPlan(name + "Shorts", shorts, 0.2f), kit, new MaterialPlan(name + "Skin", skin, 0.15f),
            Boots with { Name = name + "Boots" }, new MaterialPlan(name + "Hair", hair, 0.1f), Eyes with { Name = name + "Eyes" });
    }
}
