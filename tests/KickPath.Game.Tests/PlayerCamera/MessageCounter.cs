using KickPath.Game.PlayerCamera;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>A component that wants the character's animation messages and keeps them.</summary>
public sealed class MessageCounter : Component, IAnimatorMessageReceiver
{
    public List<int> Messages { get; } = [];

    public void AnimatorMessage(int x) => Messages.Add(x);
}
