using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Layers and stacking: a base camera draws the world and then each overlay camera of its <see cref="OverlayCameras"/>
/// in order, on top, with the depth cleared, showing only the layers in the overlay's <see cref="CullingMask"/>.
/// </summary>
public partial class Camera
{
    /// <summary>The tag of the game's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> _overlays = [];

    /// <summary>Layers this camera shows, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>An overlay camera draws only as part of a base camera's stack, never on its own.</summary>
    public bool IsOverlay { get; set; }

    /// <summary>The overlay cameras drawn after this one, in order. Only a base camera's stack is drawn.</summary>
    public IReadOnlyList<Camera> OverlayCameras => _overlays;

    /// <summary>True when this camera shows objects on <paramref name="layer"/>.</summary>
    public bool ShowsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>True when <paramref name="camera"/> is in this camera's overlay stack.</summary>
    public bool StackContains(Camera camera) => _overlays.Contains(camera);

    /// <summary>
    /// Appends an overlay camera to the stack (it becomes an overlay). Adding one already there, this camera itself, or
    /// none is refused with false.
    /// </summary>
    public bool AddOverlay(Camera camera)
    {
        if (camera is null || camera == this || _overlays.Contains(camera))
        {
            return false;
        }

        camera.IsOverlay = true;
        _overlays.Add(camera);
        return true;
    }

    public bool RemoveOverlay(Camera camera) => _overlays.Remove(camera);

    /// <summary>
    /// The camera the world is drawn through: the enabled base camera on the object tagged "MainCamera", or else the
    /// first enabled base camera found, or none.
    /// </summary>
    public static Camera? FindMain(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Camera? first = null;
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            var root = scene.Roots[i];
            var tagged = FindBase(root, ref first);
            if (tagged is not null)
            {
                return tagged;
            }
        }

        return first;
    }

    // Walks the tree without allocating: returns a tagged base camera at once and remembers the first base camera seen.
    private static Camera? FindBase(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        for (int i = 0; i < obj.Components.Count; i++)
        {
            var c = obj.Components[i];
            if (c is Camera cam && cam.IsActiveAndEnabled && !cam.IsOverlay)
            {
                if (obj.CompareTag(MainCameraTag))
                {
                    return cam;
                }

                first ??= cam;
            }
        }

        for (int i = 0; i < obj.Transform.Children.Count; i++)
        {
            var child = obj.Transform.Children[i];
            var found = FindBase(child.Object, ref first);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
