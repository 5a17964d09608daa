namespace KickPath.Platform.UI;

/// <summary>One laid-out line of a label: its text and its measured width, canvas units.</summary>
public readonly record struct TextLine(string Text, float Width);
