namespace KickPath.Platform.Effects;

/// <summary>Whether live particles follow their emitter when it moves.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move, turn and scale with the emitter (a flame on a torch).</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves on (dust behind a runner).</summary>
    World,
}
