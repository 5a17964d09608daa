namespace KickPath.Platform.Effects;

/// <summary>How <see cref="ParticleSystem.Stop"/> ends an effect.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive live out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles, and those alive vanish at once.</summary>
    StopEmittingAndClear,
}
