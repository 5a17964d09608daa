namespace KickPath.Game.Mechanisms;

/// <summary>Where a door is on its way between shut and open.</summary>
public enum MechanismStatus : byte
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}
