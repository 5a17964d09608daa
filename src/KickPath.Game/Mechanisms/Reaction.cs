using System.Numerics;
using KickPath.Game.PathBall;
using KickPath.Platform.Animation;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// A prop that blocks: struck by the ball or a copy it plays its "Block" animation and tells its owner, if one listens,
/// where it stands.
/// </summary>
public class Reaction : Component
{
    /// <summary>The animation state a strike plays.</summary>
    public const string BLOCK_STATE = "Block";

    private Action<Vector3>? _emojiAction;

    /// <summary>Strikes taken so far.</summary>
    public int Blocks { get; private set; }

    /// <summary>The one handler told where the prop stands on each strike.</summary>
    public void AssignEmojiAction(Action<Vector3>? a) => _emojiAction = a;

    protected override void OnContactBegan(Contact contact)
    {
        var obj = TriggerContacts.ObjectOf(contact.Other);
        if (obj is null || !(obj.CompareTag(Ball.TAG_NAME) || obj.CompareTag(BallCopy.TAG_NAME)))
        {
            return;
        }

        // Every strike plays the block from its start, also while the last one is still playing.
        Owner.FindInChildren<AnimationController>()?.PlayFrom(BLOCK_STATE, 0, 0f);
        Blocks++;
        _emojiAction?.Invoke(Transform.Position);
    }
}
