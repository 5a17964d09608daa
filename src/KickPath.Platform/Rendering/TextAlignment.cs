namespace KickPath.Platform.Rendering;

/// <summary>Where a line of world-space text sits against its anchor point.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
