using System.Numerics;
using KickPath.Platform.Rendering;
using Raylib_cs;
using PCamera = KickPath.Platform.Rendering.Camera;

namespace KickPath.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // The sky behind everything: a level's sky material stretched over the screen, or a gradient from the top colour
    // down to the horizon colour at the horizon line, then to the bottom colour below it.
    private void DrawSky(PCamera? camera, RenderSettings settings, int width, int height)
    {
        var horizonColor = ToRl(settings.SkyHorizon);
        // The clear paints what lies below the horizon band; only the sky above it and the band are drawn.
        Raylib.ClearBackground(settings.SkyMaterial is null ? ToRl(settings.SkyBottom) : horizonColor);
        if (settings.SkyMaterial is { } sky)
        {
            var tex = _cache.Texture(sky.Texture) ?? _whiteTexture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, ToRl(sky.Color));
            Recording?.Sky(tex, ToRl(sky.Color));
            return;
        }

        float horizon = height * 0.5f;
        if (camera is not null)
        {
            var fwd = camera.Transform.Forward;
            var flat = new Vector3(fwd.X, 0f, fwd.Z);
            if (flat.LengthSquared() < 1e-6f)
            {
                horizon = fwd.Y < 0f ? -1f : height + 1f;
            }
            else
            {
                var far = camera.Transform.Position + (Vector3.Normalize(flat) * camera.FarClip * 0.9f);
                horizon = Math.Clamp(camera.WorldToScreenPoint(far).Y, -1f, height + 1f);
            }
        }

        int h = (int)MathF.Round(horizon);
        // The sky is opaque: drawn without blending, the driver writes it without reading the picture back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (h > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(settings.SkyTop), horizonColor);
        }

        if (h < height)
        {
            // The band below the horizon fades quickly to the bottom colour (seen only past the edge of the world).
            int band = Math.Max(1, Math.Min(height - h, height / 6));
            Raylib.DrawRectangleGradientV(0, h, width, band, horizonColor, ToRl(settings.SkyBottom));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
