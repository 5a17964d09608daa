namespace KickPath.Game.Mechanisms;

/// <summary>A target switch's state: upright, tipping over, lying, or rising again.</summary>
public enum TargetSwitchMode : byte
{
    Stand = 0,
    Falling = 1,
    Disabled = 2,
    Returning = 3,
}
