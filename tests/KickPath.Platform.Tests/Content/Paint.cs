using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Content;

/// <summary>A kind another service might keep as JSON (a material, say).</summary>
public sealed class Paint
{
    public Color Color = Color.White;
    public Texture? Texture;
}
