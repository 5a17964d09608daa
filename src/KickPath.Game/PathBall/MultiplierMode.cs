namespace KickPath.Game.PathBall;

/// <summary>The operation a multiplier gate applies to the number of balls in play.</summary>
public enum MultiplierMode : byte
{
    Multiply = 0,
    Add = 1,
    Divide = 2,
    Substract = 3,
}
