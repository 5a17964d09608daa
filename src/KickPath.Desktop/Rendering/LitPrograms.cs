using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>What a lit program does besides drawing its material's colour and texture.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Sun, sky and ambient light; without it the colour is drawn as it is.</summary>
    Lit = 1,
    /// <summary>The sun's shadow map is read (the frame has one and the renderer takes shadows).</summary>
    Shadows = 2,
    /// <summary>A highlight of the sun for shiny materials.</summary>
    Specular = 4,
    Fog = 8,
    /// <summary>Faces seen from behind are lit as their back (double-sided materials).</summary>
    TwoSided = 16,
    All = Lit | Shadows | Specular | Fog | TwoSided,
    /// <summary>
    /// The material has no texture: its colour is not multiplied by a white texel read at every pixel (a software
    /// driver pays the whole read).
    /// </summary>
    Untextured = 32,

    /// <summary>Sky light and still things' shadows come from a baked lightmap; the live map adds moving things' shadows.</summary>
    Lightmap = 64,

    /// <summary>The surface darkens towards its outline as seen (see <see cref="Platform.Rendering.Material.EdgeDarkening"/>).</summary>
    EdgeDarkening = 128,

    /// <summary>
    /// The sun's map is read once, filtered, instead of four times: a shadow edge soft over two texels instead of
    /// four, for crowds of copies where every fragment is paid for many layers deep.
    /// </summary>
    OneShadowRead = 256,

    /// <summary>The mesh has no colours of its own (all white): none is carried to the pixels or multiplied in.</summary>
    WhiteVertices = 512,

    /// <summary>
    /// Each copy's matrix carries in its bottom row a plane of the world beyond which nearer copies wholly hide it (see
    /// <see cref="CoverageGrid"/>): the part beyond is cut off before it is shaded. Not with <see cref="Lightmap"/>,
    /// whose area rides in the same row.
    /// </summary>
    CutHidden = 1024,
}

/// <summary>One compiled lit program and its uniform locations.</summary>
internal sealed class LitProgram
{
    public LitProgram(LitFeatures features, Shader shader)
    {
        Features = features;
        Shader = shader;
        Locations = new ShaderLocations(shader);
    }

    public LitFeatures Features { get; }

    public Shader Shader { get; }

    public ShaderLocations Locations { get; }

    /// <summary>The frame whose shared uniforms (sun, sky, fog, view, shadow map) this program holds.</summary>
    public int Frame { get; set; } = -1;
}

/// <summary>
/// The lit programs, one for each set of features, compiled when first asked for. Features that are off leave the
/// program: a software driver pays for every branch a program has, taken or not.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly LitProgram?[] _programs = new LitProgram?[(int)(LitFeatures.All | LitFeatures.Untextured | LitFeatures.Lightmap | LitFeatures.EdgeDarkening | LitFeatures.OneShadowRead | LitFeatures.WhiteVertices | LitFeatures.CutHidden) + 1];
    private readonly bool _shadowCompare;

    /// <param name="shadowCompare">The sun's maps compare depths when read (see <see cref="GlDirect.MakeShadowSampler"/>).</param>
    public LitPrograms(bool shadowCompare) => _shadowCompare = shadowCompare;

    /// <summary>The program with exactly these features; throws if the driver refuses it.</summary>
    public LitProgram Get(LitFeatures features)
    {
        features = Normalise(features);
        var program = _programs[(int)features];
        if (program is not null)
        {
            return program;
        }

        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(features, _shadowCompare),
            ShaderSources.LitFragment(features, _shadowCompare));
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The graphics driver refused the scene shader ({features}; GLSL 330 is needed).");
        }

        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        program = new LitProgram(features, shader);
        _programs[(int)features] = program;
        return program;
    }

    /// <summary>Unlit programs have no use for shadows, highlights or sides: they all share one.</summary>
    public static LitFeatures Normalise(LitFeatures features) =>
        (features & (features.HasFlag(LitFeatures.Lit) ? LitFeatures.All | LitFeatures.Lightmap | LitFeatures.EdgeDarkening | LitFeatures.OneShadowRead : LitFeatures.Fog)) |
        (features & (LitFeatures.Untextured | LitFeatures.WhiteVertices | LitFeatures.CutHidden));

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p)
            {
                Raylib.UnloadShader(p.Shader);
                _programs[i] = null;
            }
        }
    }
}
