namespace KickPath.Game.Puzzles;

/// <summary>Which on-screen counter a goal-counting puzzle shows its goals on.</summary>
public enum BallCounterVisualiserType : byte
{
    /// <summary>The plain text counter with its icon.</summary>
    SimpleText = 0,

    /// <summary>The row of ball icons.</summary>
    Icons = 1,

    /// <summary>The text counter that shows each gain beside the count.</summary>
    AdvancedText = 2,
}
