using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Keeps this object at a fixed offset in another object's local space (its position, rotation and scale applied), for
/// props that ride on a bone. Only the position follows; the rotation is left alone.
/// </summary>
public class Follower : Component
{
    /// <summary>What to follow; set in the editor.</summary>
    internal Transform? _target = null;

    /// <summary>The offset in the target's local space.</summary>
    internal Vector3 _correctionVector = Vector3.Zero;

    /// <summary>
    /// Runs every frame after animation, so the object sits on the pose drawn this frame rather than the last one.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (_target is null || _target.Object.IsDestroyed)
        {
            return;
        }

        Transform.Position = _target.TransformPoint(_correctionVector);
    }
}
