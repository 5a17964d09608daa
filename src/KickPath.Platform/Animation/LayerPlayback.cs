namespace KickPath.Platform.Animation;

/// <summary>Where one layer of one controller stands: its state, time, and the state it is fading out of.</summary>
internal struct LayerPlayback
{
    /// <summary>The current state's index.</summary>
    public int State;

    /// <summary>Normalised time of the current state: passes so far plus the fraction of this one.</summary>
    public double Time;

    /// <summary>Bumped at every change of state, so a pass can tell that a hook or event moved the layer on.</summary>
    public int Serial;

    /// <summary>The state being faded out, or -1.</summary>
    public int FadeFrom;

    public double FadeFromTime;

    public float FadeElapsed;

    public float FadeDuration;

    public readonly bool Fading => FadeFrom >= 0;

    public readonly float FadeWeight => FadeDuration > 0f ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;
}
