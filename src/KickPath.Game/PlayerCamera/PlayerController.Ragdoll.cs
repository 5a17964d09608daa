using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>Knocked down by an enemy: the model gives way to a physics ragdoll in the same pose, and the level is lost.</summary>
public partial class PlayerController
{
    /// <summary>The ragdoll's object template.</summary>
    public const string RAGDOLL_PATH = "Prefs/PlayerRigidbody";

    /// <summary>
    /// An enemy reached the character (<paramref name="t"/>, the enemy, is not needed): the model is hidden, a ragdoll
    /// takes its place and pose and is flung backwards, the hit sounds and the level fails. Refused during a cinematic
    /// and while the model is already hidden.
    /// </summary>
    public void HitByEnemy(Transform? t)
    {
        if (_inCinematic || _status == CharacterStatus.ModelHided)
        {
            return;
        }

        HidePlayerModel();
        var gm = GameManager.Current;
        var ragdoll = Scene.Assets.Instantiate(Scene.Assets.Load<Platform.Content.ObjectTemplate>(RAGDOLL_PATH), Transform.Position, Transform.Rotation);
        if (ragdoll is not null)
        {
            _myRagdoll = ragdoll;
            CopyPose(ragdoll.Transform);
            var body = FirstBody(ragdoll);
            if (body is not null && gm is not null)
            {
                body.AddImpulse(-Transform.Forward * gm.DataGameMain.PlayerHitForce);
            }
        }

        AudioMaster.PlayEffect(AudioEffectType.PlayerHit);
        gm?.Fail();
    }

    /// <summary>Where the character's body is: its own position, or the ragdoll's first body while it lies there.</summary>
    public Vector3 GetBodyPosition()
    {
        var body = _myRagdoll.IsAlive() ? FirstBody(_myRagdoll!) : null;
        return body is null ? Transform.Position : body.Transform.Position;
    }

    /// <summary>The first rigid body of a tree, its root included, depth first.</summary>
    private static RigidBody? FirstBody(SceneObject root)
    {
        var own = root.Get<RigidBody>();
        if (own is not null)
        {
            return own;
        }

        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstBody(children[i].Object);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Each ragdoll part named like a bone of the model takes that bone's pose, so the fall starts from the pose it was hit in.</summary>
    private void CopyPose(Transform ragdollRoot)
    {
        var model = Model;
        if (model is null)
        {
            return;
        }

        var children = ragdollRoot.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CopyPartPose(children[i], model.Transform);
        }
    }

    private static void CopyPartPose(Transform part, Transform model)
    {
        var bone = model.FindDescendant(part.Object.Name);
        if (bone is not null)
        {
            part.SetPositionAndRotation(bone.Position, bone.Rotation);
        }

        var children = part.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CopyPartPose(children[i], model);
        }
    }
}
