using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Deforms every enabled skinned mesh renderer once a frame after the after-all hooks (so bones moved by animation and
/// by late hooks are in place), just before drawing. Installed by the host; <see cref="Of"/> adds one when missing.
/// </summary>
public sealed class SkinningSystem : SceneSystem
{
    private readonly List<SkinnedMeshRenderer?> _renderers = [];
    private bool _holes;

    /// <summary>The skinning system of <paramref name="scene"/>, added if missing.</summary>
    public static SkinningSystem Of(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<SkinningSystem>() ?? scene.AddSystem(new SkinningSystem());
    }

    internal void Add(SkinnedMeshRenderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Remove(SkinnedMeshRenderer renderer)
    {
        int i = _renderers.IndexOf(renderer);
        if (i >= 0)
        {
            _renderers[i] = null;
            _holes = true;
        }
    }

    protected internal override void OnFrameFinished(float deltaTime)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is null || !r.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                r.UpdateDeformation();
            }
            catch (Exception ex)
            {
                Scene.ReportFault(r, "skinning", ex);
            }
        }

        if (_holes)
        {
            _renderers.RemoveAll(static r => r is null);
            _holes = false;
        }
    }
}
