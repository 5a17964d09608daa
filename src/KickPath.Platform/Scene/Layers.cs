namespace KickPath.Platform.Scene;

/// <summary>
/// The game's named layers. Layer numbers are fixed so content and physics masks agree; a name not in the table is -1.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain = 8;
    public const int Trigger = 9;
    public const int BallCopy = 10;
    public const int Ragdoll = 11;
    public const int Player = 12;

    /// <summary>Every layer in a mask.</summary>
    public const int Everything = -1;

    private static readonly string[] Names = BuildNames();

    /// <summary>The number of a layer name ("Terrain" → 8), or -1 when there is no such layer.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer number, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>A mask with the named layers set; unknown names are left out.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, string.Empty);
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Terrain] = "Terrain";
        n[Trigger] = "Trigger";
        n[BallCopy] = "BallCopy";
        n[Ragdoll] = "Ragdoll";
        n[Player] = "Player";
        return n;
    }
}
