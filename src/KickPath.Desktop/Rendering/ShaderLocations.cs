using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>Uniform locations of the lit shader, looked up once.</summary>
internal sealed class ShaderLocations
{
    public ShaderLocations(Shader s)
    {
        SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        SunColor = Raylib.GetShaderLocation(s, "sunColor");
        Ambient = Raylib.GetShaderLocation(s, "ambientColor");
        Sky = Raylib.GetShaderLocation(s, "skyColor");
        Ground = Raylib.GetShaderLocation(s, "groundColor");
        ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        ReceiveShadows = Raylib.GetShaderLocation(s, "receiveShadows");
        Lit = Raylib.GetShaderLocation(s, "lit");
        Emission = Raylib.GetShaderLocation(s, "emission");
        Shininess = Raylib.GetShaderLocation(s, "shininess");
        ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        FogColor = Raylib.GetShaderLocation(s, "fogColor");
        FogRange = Raylib.GetShaderLocation(s, "fogRange");
        LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
    }

    public int SunDirection { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int Sky { get; }

    public int Ground { get; }

    public int ShadowMap { get; }

    public int ShadowStrength { get; }

    public int ShadowTexel { get; }

    public int ShadowsOn { get; }

    public int ReceiveShadows { get; }

    public int Lit { get; }

    public int Emission { get; }

    public int Shininess { get; }

    public int ViewPosition { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int LightViewProj { get; }
}
