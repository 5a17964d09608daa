using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

/// <summary>A component whose creation hook throws.</summary>
public sealed class Faulty : Component
{
    protected internal override void OnCreated() => throw new InvalidOperationException("broken on purpose");
}
