namespace KickPath.Platform.Animation;

/// <summary>
/// A moment in a clip that tells the animated object something: fired once per pass through the clip, even when a
/// long frame skips over it. <see cref="Name"/> is a designer's label; receivers get both.
/// </summary>
public readonly record struct ClipEvent(float Time, int Value, string Name);
