namespace KickPath.Platform.Animation;

/// <summary>What a clip curve drives on the object its path names.</summary>
public enum CurveProperty
{
    /// <summary>The transform's local position, metres.</summary>
    Position,

    /// <summary>The transform's local rotation (keyed as Euler degrees or a quaternion).</summary>
    Rotation,

    /// <summary>The transform's local scale.</summary>
    Scale,

    /// <summary>A blend-shape weight (0..100) of the skinned mesh renderer on that object.</summary>
    BlendShape,

    /// <summary>The alpha (0..1) of the UI group on that object.</summary>
    Alpha,
}
