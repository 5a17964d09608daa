using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// The directional sun: it shines along its object's forward (+z). The scene's sun is the enabled light on the object
/// tagged "Sun", or else the first enabled light found (a level's own).
/// </summary>
public class Light : Component
{
    public const string SunTag = "Sun";

    private float _intensity = 0.85f;
    private float _shadowStrength = 0.55f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _intensity = value;
            }
        }
    }

    /// <summary>What the light baker left this light with (not baked until a template's lightmap data says so).</summary>
    public LightBakingOutput Baking { get; set; }

    /// <summary>Casts shadows of the objects that cast them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How dark a shadow is, 0 (none) to 1 (no sunlight at all in it).</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set
        {
            if (float.IsFinite(value))
            {
                _shadowStrength = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>The sun of <paramref name="scene"/>: the enabled light tagged "Sun", else the first enabled light, else none.</summary>
    public static Light? FindSun(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Light? first = null;
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            var tagged = Find(scene.Roots[i], ref first);
            if (tagged is not null)
            {
                return tagged;
            }
        }

        return first;
    }

    // Walks the tree without allocating: returns a light tagged "Sun" at once and remembers the first light seen.
    private static Light? Find(SceneObject obj, ref Light? first)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        for (int i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] is Light l && l.IsActiveAndEnabled)
            {
                if (obj.CompareTag(SunTag))
                {
                    return l;
                }

                first ??= l;
            }
        }

        for (int i = 0; i < obj.Transform.Children.Count; i++)
        {
            var found = Find(obj.Transform.Children[i].Object, ref first);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
