using KickPath.Platform.Physics;

namespace KickPath.Platform.Scene;

/// <summary>The scene's physics world.</summary>
public sealed partial class GameScene
{
    private PhysicsWorld? _physics;

    /// <summary>
    /// The physics world: ray casts, the collision matrix, gravity. Every host installs one (see
    /// <see cref="Hosting.HostSetup"/>); a scene built without it has none and asking for it is an error.
    /// </summary>
    public PhysicsWorld Physics
    {
        get => _physics ?? throw new InvalidOperationException("This scene has no physics world; build it with HostSetup.CreateScene.");
        internal set => _physics = value;
    }

    /// <summary>The physics world, or none when the scene was built without one.</summary>
    public PhysicsWorld? PhysicsOrNull => _physics;
}
