using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// The look of a scene's surroundings: ambient light, the sky (a gradient, or a level's sky material) and fog. Put one on
/// any object of the level; the first active one found is used, and a scene without one gets the defaults below.
/// </summary>
public class RenderSettings : Component
{
    private float _fogStart = 40f;
    private float _fogEnd = 160f;

    /// <summary>Light everywhere, from no direction; the sky and ground colours add a soft top-to-bottom shade to it.</summary>
    public Color AmbientColor { get; set; } = new(0.3f, 0.32f, 0.36f);

    /// <summary>Colour of the sky straight up.</summary>
    public Color SkyTop { get; set; } = new(0.33f, 0.6f, 0.95f);

    /// <summary>Colour of the sky at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Colour below the horizon (seen past the edge of the world) and of light bounced up from the ground.</summary>
    public Color SkyBottom { get; set; } = new(0.55f, 0.68f, 0.5f);

    /// <summary>A level's own sky: its colour (and texture, stretched over the screen) replace the gradient.</summary>
    public Material? SkyMaterial { get; set; }

    /// <summary>How much the sky and ground colours light surfaces facing them, 0 to 1.</summary>
    public float SkyLightStrength { get; set; } = 0.3f;

    public bool FogEnabled { get; set; }

    /// <summary>Fog blends toward this colour (the horizon colour by default).</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance where fog begins, metres.</summary>
    public float FogStart
    {
        get => _fogStart;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _fogStart = value;
            }
        }
    }

    /// <summary>Distance where fog hides everything, metres (beyond <see cref="FogStart"/>).</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _fogEnd = value;
            }
        }
    }

    /// <summary>The first active, enabled settings in <paramref name="scene"/>, or none (use the defaults).</summary>
    public static RenderSettings? Find(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindComponent<RenderSettings>();
    }
}
