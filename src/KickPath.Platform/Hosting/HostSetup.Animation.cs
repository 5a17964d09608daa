using KickPath.Platform.Animation;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Hosting;

public static partial class HostSetup
{
    /// <summary>
    /// Animation: graphs and clips as content kinds (hook types resolve only through the loader's registered types),
    /// the system that plays controllers after timed sequences, and the one that deforms skinned meshes before drawing.
    /// </summary>
    static partial void InstallAnimation(Scene.GameScene scene, HostOptions options)
    {
        var assets = scene.Assets;
        assets.Types.RegisterContentBase(typeof(AnimationStateHook));
        assets.RegisterJsonKind(AnimationGraph.JsonKind, (file, root) => AnimationGraphReader.Read(file, root));
        assets.RegisterJsonKind(AnimationClip.JsonKind, (file, root) => AnimationClipReader.Read(file, root, "$", file.AssetPath));
        // Skinned meshes have no files of their own: they come from generators or from inside models ("Models/Pin/Pin");
        // registering the kind lets templates name one by path ("SourceMesh": "Meshes/kicker").
        assets.RegisterKind<SkinnedMesh>([], static _ => null);
        AnimationSystem.Of(scene);
        SkinningSystem.Of(scene);
    }
}
