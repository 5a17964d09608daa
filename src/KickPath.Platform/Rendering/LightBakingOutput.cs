namespace KickPath.Platform.Rendering;

/// <summary>
/// What baking left a light with: whether its light is in the lightmaps, how (<see cref="BakeType"/> and
/// <see cref="MixedLightingMode"/> as the baker numbers them) and which shadow-mask channel holds its occlusion.
/// </summary>
public readonly record struct LightBakingOutput(
    bool IsBaked,
    int BakeType,
    int MixedLightingMode,
    int ProbeOcclusionLightIndex,
    int OcclusionMaskChannel);

/// <summary>A light's part in baking, as stored in <see cref="LightBakingOutput.BakeType"/>.</summary>
public enum LightBakeType
{
    /// <summary>Lit live every frame; nothing baked.</summary>
    Live = 0,

    /// <summary>Baked for static things, live (with its shadow map) for things that move.</summary>
    Mixed = 1,

    /// <summary>Only in the lightmaps.</summary>
    Baked = 2,
}

/// <summary>How a mixed light shares out its shadows, as stored in <see cref="LightBakingOutput.MixedLightingMode"/>.</summary>
public enum MixedShadowMode
{
    /// <summary>Static things' shadows are baked; moving things cast live shadows onto them.</summary>
    Subtractive = 0,

    /// <summary>Static things' shadows go into the shadow mask.</summary>
    ShadowMask = 1,
}
