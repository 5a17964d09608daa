namespace KickPath.Platform.UI;

/// <summary>An edge of a parent rectangle that an element can be placed against.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
