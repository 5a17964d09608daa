/*
 * Loads shipped character templates, animation graphs and ragdolls onto a headless host and checks
 * them by running them. One theory puts a model under an object that holds the animation
 * controller, then inspects its renderers and lets a state play out. The other drops a ragdoll
 * onto a ground box and checks that its parts stay together. Both end by asserting that the asset
 * loader recorded no errors.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Animation;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The enemy's, goalkeeper's and pin's shipped models, controllers and ragdoll bodies as the riddles will use them.</summary>
public sealed class CharacterModelTests : IDisposable
{
    /// <summary>
    /// The thirteen part names a human ragdoll must contain. Only presence is checked, so extra
    /// parts and a different nesting pass.
    /// </summary>
    private static readonly string[] RigBones = ["Hips", "Spine", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "ThighL", "ShinL", "FootL", "ThighR", "ShinR", "FootR"];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// objects or asset errors.
    /// </summary>
    private readonly HeadlessHost _host = new(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = null, RethrowFaults = true }));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Characters/Enemy", "Animation/Enemy", "Kick", "Run", true)]
    [InlineData("Characters/Goalkeeper", "Animation/Goalkeeper", "GoalkeeperCatch", "GoalkeeperCatch", false)]
    [InlineData("Characters/Goalkeeper", "Animation/Goalkeeper", "BallKick", "BallKick", false)]
    public void A_character_blinks_wears_its_hair_in_its_body_and_plays_its_own_states(string template, string graph, string state, string after, bool attack)
    {
        var holder = _host.Scene.CreateObject("Holder");
        var animator = holder.Add<AnimationController>();
        animator.Graph = _host.Scene.Assets.Load<AnimationGraph>(graph);
        var model = _host.Scene.Assets.Instantiate(template, holder.Transform)!;
        _host.Step(2);

        var body = model.FindChild("Body")!.Get<SkinnedMeshRenderer>()!;
        // The hair material on the body shows that the hair was merged in, which is why the
        // separate hair renderer has to be off: otherwise the hair would be drawn twice.
        Assert.Contains(body.Materials, m => m.Name.EndsWith("Hair", StringComparison.Ordinal));
        Assert.False(model.FindChild("Hair")!.Get<SkinnedMeshRenderer>()!.Enabled);
        Assert.NotNull(model.FindChild("Face")!.Get<BlinkController>());
        Assert.Equal(0, model.FindChild("Face")!.Get<SkinnedMeshRenderer>()!.BlendShapeIndex("Eyelids"));

        // An attacking enemy kicks and runs on; the goalkeeper's saves hold their last pose.
        if (attack)
        {
            animator.SetBool("attack", true);
        }
        // The flag is set before the state starts, so the graph can already read it when the kick
        // ends. Two seconds later the enemy must be in "Run", while the goalkeeper rows expect the
        // state they started.
        animator.Play(state);
        _host.RunFor(2f);
        Assert.Equal(after, animator.CurrentStateName());
        Assert.Empty(_host.Scene.Assets.Errors);
    }

    [Theory]
    [InlineData("Prefs/EnemyRagdoll", "Hips", "EnemyShirt")]
    [InlineData("Prefs/GoalkeeperRagdoll", "Hips", "GoalkeeperGloves")]
    [InlineData("Prefs/PinRagdoll", "Base", "PinWhite")]
    public void A_ragdoll_body_drops_onto_the_ground_in_one_piece_in_its_own_look(string path, string first, string look)
    {
        var ground = _host.Scene.CreateObject("Ground");
        // With a height of 1 and its centre at -0.5, the box has its top at y = 0, the level the
        // height range below is measured from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var ragdoll = _host.Scene.Assets.Instantiate(path)!;
        ragdoll.Transform.Position = new Vector3(0f, 1f, 0f);
        var bodies = ragdoll.FindAllInChildren<RigidBody>();
        // The impulse and the distance checks use the first body found, so its name is pinned
        // here.
        Assert.Equal(first, bodies[0].Owner.Name);
        Assert.Contains(ragdoll.FindAllInChildren<MeshRenderer>(), r => r.Materials.Any(m => m.Name.EndsWith(look, StringComparison.Ordinal)));
        if (path != "Prefs/PinRagdoll")
        {
            // Parts named like the rig's bones take the pose the character fell in.
            var names = new HashSet<string>();
            void Walk(Transform t)
            {
                names.Add(t.Object.Name);
                foreach (var c in t.Children)
                {
                    Walk(c);
                }
            }

            Walk(ragdoll.Transform);
            Assert.All(RigBones, b => Assert.Contains(b, names));
        }

        bodies[0].AddImpulse(new Vector3(0f, 0f, 4f));
        _host.RunFor(4f);
        foreach (var b in bodies)
        {
            // The lower bound allows a part to sink 0.05 into the ground.
            Assert.InRange(b.Transform.Position.Y, -0.05f, 1.5f);
            Assert.True(Vector3.Distance(b.Transform.Position, bodies[0].Transform.Position) < 1.5f, $"{b.Owner.Name} flew off the body");
        }

        Assert.Empty(_host.Scene.Assets.Errors);
    }
}
