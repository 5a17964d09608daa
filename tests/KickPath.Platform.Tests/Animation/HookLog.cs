using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Where the recording hooks of an object's controller write what they were told.</summary>
public sealed class HookLog : Component
{
    public List<string> Lines { get; } = [];
}
