using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

/// <summary>A second component type, for component references and patches.</summary>
public sealed class Marker : Component
{
    public int Value { get; set; }
}
