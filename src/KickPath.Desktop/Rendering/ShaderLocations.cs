/*
 * Resolves the uniform names used in the lit GLSL source to integer locations in the constructor,
 * then hands them out through get-only properties. Locations belong to one linked program and each
 * set of features compiles to its own, so an instance must not be shared between programs.
 */
using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>Uniform locations of one lit program, looked up once (-1 for those the program leaves out).</summary>
internal sealed class ShaderLocations
{
    public ShaderLocations(Shader s)
    {
        // The strings must match the GLSL spelling exactly: a misspelt name also gives -1, just
        // like a uniform compiled out.
        SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        SunColor = Raylib.GetShaderLocation(s, "sunColor");
        Ambient = Raylib.GetShaderLocation(s, "ambientColor");
        Sky = Raylib.GetShaderLocation(s, "skyColor");
        Ground = Raylib.GetShaderLocation(s, "groundColor");
        ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        // Can be -1 even with shadows on: under SHADOW_COMPARE, the single read taken for LIGHTMAP
        // or ONE_SHADOW_READ needs no texel offset.
        ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        Emission = Raylib.GetShaderLocation(s, "emission");
        Shininess = Raylib.GetShaderLocation(s, "shininess");
        ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        ViewForward = Raylib.GetShaderLocation(s, "viewForward");
        FogColor = Raylib.GetShaderLocation(s, "fogColor");
        FogRange = Raylib.GetShaderLocation(s, "fogRange");
        LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        Lightmap = Raylib.GetShaderLocation(s, "lightmap");
        EdgeDarkening = Raylib.GetShaderLocation(s, "edgeDarkening");
    }

    public int EdgeDarkening { get; }

    public int Lightmap { get; }

    public int SunDirection { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int Sky { get; }

    public int Ground { get; }

    public int ShadowMap { get; }

    public int ShadowStrength { get; }

    public int ShadowTexel { get; }

    public int Emission { get; }

    public int Shininess { get; }

    public int ViewPosition { get; }

    public int ViewForward { get; }

    public int FogColor { get; }

    /// <summary>
    /// A vec2 of view depths where fog starts (x) and peaks (y): with (20, 120), depth 70 gets half
    /// of the fog colour's alpha.
    /// </summary>
    public int FogRange { get; }

    public int LightViewProj { get; }
}
