namespace KickPath.Game.Utilities;

public sealed partial class ProcessorDeferredOperation
{
    /// <summary>
    /// One pending callback. It is due when the time counted over its earlier checks has reached
    /// <see cref="triggerPeriod"/> and the checks counted have reached <see cref="triggerPeriodFrames"/>.
    /// </summary>
    public sealed class Item
    {
        /// <summary>What to run.</summary>
        public Action action = null!;

        /// <summary>Drop the item after its first run.</summary>
        public bool triggerOnce;

        /// <summary>Count real time (untouched by the time scale) instead of game time.</summary>
        public bool isUnscaledDelta;

        /// <summary>Seconds that must be counted before a run.</summary>
        public float triggerPeriod;

        /// <summary>Frame checks that must be counted before a run.</summary>
        public int triggerPeriodFrames;

        /// <summary>Seconds counted since the last run, or since the item was added.</summary>
        public float curPeriodBuffer;

        /// <summary>Frame checks counted since the last run, or since the item was added.</summary>
        public int curFramesBuffer;
    }
}
