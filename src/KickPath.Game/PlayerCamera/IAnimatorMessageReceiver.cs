namespace KickPath.Game.PlayerCamera;

/// <summary>A component that wants the character's integer animation events, forwarded by <see cref="AnimatorRestranslator"/>.</summary>
public interface IAnimatorMessageReceiver
{
    void AnimatorMessage(int x);
}
