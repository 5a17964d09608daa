using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Merges a character's extra skinned meshes (hair, clothes) into its body's once, before the first frame, so the
/// character is drawn by one renderer on one skeleton. The extra renderers are switched off: their meshes now live in
/// the merged one.
/// </summary>
public class SkinnedMeshCombiner : Component
{
    /// <summary>The body, which receives the merged mesh; set in the editor.</summary>
    internal SkinnedMeshRenderer? _main = null;

    /// <summary>The parts merged in; set in the editor.</summary>
    internal SkinnedMeshRenderer?[] _additional = [];

    /// <summary>Runs before the first frame: merges the parts into the body.</summary>
    protected override void OnFirstFrame()
    {
        if (_main.IsNullOrDestroyed())
        {
            return;
        }

        var bones = _main!.Bones;
        var rootBone = _main.RootBone;
        if (_additional is null || _additional.Length == 0)
        {
            return;
        }

        var entries = new List<SkinnedMeshData> { new(_main.SourceMesh, _main.Materials) };
        foreach (var part in _additional)
        {
            if (part.IsNullOrDestroyed() || part!.SourceMesh is null || ReferenceEquals(part, _main))
            {
                continue;
            }

            entries.Add(new SkinnedMeshData(part.SourceMesh, part.Materials));
            // Drawn inside the merged mesh from now on; drawing it here too would show it twice.
            part.Enabled = false;
        }

        if (entries.Count > 1)
        {
            AvatarUtilities.Combine(_main, rootBone, bones, [.. entries]);
        }
    }
}
