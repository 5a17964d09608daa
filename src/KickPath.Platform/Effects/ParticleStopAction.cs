namespace KickPath.Platform.Effects;

/// <summary>What a system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivate the object.</summary>
    Disable,

    /// <summary>Destroy the object (at the end of the frame).</summary>
    Destroy,
}
