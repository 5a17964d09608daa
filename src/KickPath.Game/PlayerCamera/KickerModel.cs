using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Builds the kicker's chunky low-poly body, face and hair meshes from its skeleton when the character is made. Each
/// piece is modelled in its bone's own space and bound rigidly to that bone, so the character bends at its joints like
/// a jointed toy. The body's sub-meshes follow the body renderer's materials: kit, shorts, skin, boots. The face carries
/// the "Eyelids" blend shape (index 0) that blinks; the hair is merged into the body by the mesh combiner.
/// </summary>
public sealed partial class KickerModel : Component
{
    /// <summary>Name of the face's blink shape.</summary>
    public const string EYELIDS_SHAPE = "Eyelids";

    private const int KIT = 0;
    private const int SHORTS = 1;
    private const int SKIN = 2;
    private const int BOOTS = 3;
    private const int BODY_PARTS = 4;

    /// <summary>The body; its bones are the skeleton. Set in the editor.</summary>
    internal SkinnedMeshRenderer? _body = null;

    /// <summary>The face with the eyelid shape. Set in the editor.</summary>
    internal SkinnedMeshRenderer? _face = null;

    /// <summary>The hair, merged into the body before the first frame. Set in the editor.</summary>
    internal SkinnedMeshRenderer? _hair = null;

    /// <summary>Runs at creation, before any hook of the parts that use the meshes: builds them for the renderers still without one.</summary>
    protected override void OnCreated()
    {
        if (_body.IsNullOrDestroyed())
        {
            return;
        }

        var bones = _body!.Bones;
        if (_body.SourceMesh is null)
        {
            _body.SourceMesh = Build(_body.Transform, bones, BODY_PARTS, AddBody, false);
        }

        if (_hair.IsAlive() && _hair!.SourceMesh is null)
        {
            // Modelled in the body's space so the combiner can lay it over the same skeleton.
            _hair.SourceMesh = Build(_hair.Transform, bones, 1, AddHair, false);
            _hair.Bones = bones;
        }

        if (_face.IsAlive() && _face!.SourceMesh is null)
        {
            _face.SourceMesh = Build(_face.Transform, bones, 1, AddFace, true);
            _face.Bones = bones;
        }
    }

    private delegate void PartAdder(PartBuilder b);

    private static SkinnedMesh Build(Transform meshSpace, Transform?[] bones, int subMeshes, PartAdder parts, bool eyelids)
    {
        var b = new PartBuilder(meshSpace, bones, subMeshes);
        parts(b);
        var mesh = b.ToMesh(eyelids ? EYELIDS_SHAPE : string.Empty);
        mesh.Name = meshSpace.Object.Name;
        return mesh;
    }

    private static void AddBody(PartBuilder b)
    {
        b.Box("Hips", SHORTS, new(0f, -0.03f, 0f), new(0.4f, 0.24f, 0.27f));
        b.Box("Spine", KIT, new(0f, 0.24f, 0f), new(0.48f, 0.5f, 0.29f));
        b.Box("Spine", KIT, new(0f, 0.46f, 0f), new(0.56f, 0.1f, 0.27f));
        b.Cylinder("Head", SKIN, new(0f, 0.04f, 0f), 0.075f, 0.12f);
        b.Sphere("Head", SKIN, new(0f, 0.25f, 0.01f), new(0.2f, 0.21f, 0.2f));
        b.Sphere("Head", SKIN, new(-0.19f, 0.24f, 0f), new(0.035f, 0.05f, 0.03f));
        b.Sphere("Head", SKIN, new(0.19f, 0.24f, 0f), new(0.035f, 0.05f, 0.03f));
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            b.Capsule("Arm" + side, KIT, new(0f, -0.12f, 0f), 0.08f, 0.3f);
            b.Capsule("Forearm" + side, SKIN, new(0f, -0.12f, 0f), 0.066f, 0.28f);
            b.Sphere("Forearm" + side, SKIN, new(0f, -0.29f, 0f), new(0.075f, 0.08f, 0.07f));
            b.Cylinder("Thigh" + side, SHORTS, new(0f, -0.07f, 0f), 0.115f, 0.2f);
            b.Capsule("Thigh" + side, SKIN, new(0f, -0.21f, 0f), 0.095f, 0.42f);
            b.Capsule("Shin" + side, KIT, new(0f, -0.2f, 0f), 0.082f, 0.4f);
            b.Box("Foot" + side, BOOTS, new(0f, -0.05f, 0.06f), new(0.14f, 0.1f, 0.29f));
        }
    }

    private static void AddHair(PartBuilder b)
    {
        b.Sphere("Head", 0, new(0f, 0.31f, -0.015f), new(0.215f, 0.16f, 0.215f));
        b.Sphere("Head", 0, new(0f, 0.25f, -0.05f), new(0.21f, 0.16f, 0.18f));
    }

    private static void AddFace(PartBuilder b)
    {
        b.Eye("Head", new(-0.075f, 0.27f, 0.19f));
        b.Eye("Head", new(0.075f, 0.27f, 0.19f));
        b.Box("Head", 0, new(0f, 0.17f, 0.2f), new(0.08f, 0.018f, 0.02f));
    }
}
