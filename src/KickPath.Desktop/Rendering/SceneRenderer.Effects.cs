/*
 * Draws trails and particle systems as camera-facing geometry, sending vertices straight to rlgl.
 * CreateEffectTextures must run first, because its two textures stand in where an effect has none.
 * DrawEffects then sets the culling and depth state both kinds share, draws the ribbons before the
 * particles, and restores that state. While a recording runs, _strip holds the strip being filled,
 * so each vertex goes both to the screen and to the recording.
 */
using System.Numerics;
using KickPath.Platform.Effects;
using Raylib_cs;
using PCamera = KickPath.Platform.Rendering.Camera;
using PColor = KickPath.Platform.Rendering.Color;
using PMesh = KickPath.Platform.Rendering.Mesh;

namespace KickPath.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly PMesh _quadMesh;
    private Texture2D _whiteTexture;
    private Texture2D _dotTexture;

    private void CreateEffectTextures()
    {
        // Wraps the default texture rlgl already holds, so nothing is uploaded here and
        // UnloadEffectTextures leaves it alone.
        _whiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // A density of 0 starts the fade at the centre, giving a soft dot with no solid core.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _dotTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dotTexture, TextureFilter.Bilinear);
    }

    private void UnloadEffectTextures()
    {
        // A zero id means nothing is loaded; resetting the field below makes a second call do
        // nothing.
        if (_dotTexture.Id != 0)
        {
            Raylib.UnloadTexture(_dotTexture);
            _dotTexture = default;
        }
    }

    // Particle systems (one batch each, camera-facing quads) and trails (camera-facing ribbons), over opaque things,
    // without writing depth so they never cut holes in each other.
    private void DrawEffects(PCamera camera)
    {
        if (_particles.Count == 0 && _trails.Count == 0)
        {
            return;
        }

        // Geometry still waiting in the batch must be drawn under the old state, before culling
        // and depth writes go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _trails.Count; i++)
        {
            if (camera.ShowsLayer(_trails[i].Owner.Layer))
            {
                DrawTrail(_trails[i], eye);
            }
        }

        for (int i = 0; i < _particles.Count; i++)
        {
            if (camera.ShowsLayer(_particles[i].Owner.Layer))
            {
                DrawParticles(_particles[i], right, up);
            }
        }

        // Flush before culling comes back: a ribbon turned away from the camera would be culled at the later flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var alive = system.Alive;
        if (alive.Length == 0)
        {
            return;
        }

        var tex = _cache.Texture(system.Texture) ?? _dotTexture;
        if (system.Additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        _strip = Recording?.Strip(tex, DrawMode.Quads, default, system.Additive, true);
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            // Size is the full edge: a size of 2 puts each edge 1 unit from the centre.
            float h = p.Size * 0.5f;
            var r = right * h;
            var u = up * h;
            if (p.Rotation != 0f)
            {
                // Degrees, turning from right towards up: at 90 the new right is the old up and
                // the new up is the old right negated. The tuple reads both old axes before
                // writing either.
                float a = p.Rotation * (MathF.PI / 180f);
                float c = MathF.Cos(a);
                float s = MathF.Sin(a);
                (r, u) = ((r * c) + (u * s), (u * c) - (r * s));
            }

            var col = ToRl(p.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            _strip?.Color = col;
            Vertex(p.Position - r + u, 0, 0);
            Vertex(p.Position - r - u, 0, 1);
            Vertex(p.Position + r - u, 1, 1);
            Vertex(p.Position + r + u, 1, 0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        _strip = null;
        Rlgl.DrawRenderBatchActive();
        if (system.Additive)
        {
            Raylib.EndBlendMode();
        }
    }

    // A ribbon through the points, oldest first, turned toward the eye; width and colour go from the trail's end values
    // at the oldest (by age) to its start values at the newest.
    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var points = trail.Points;
        // One point spans no segment; two also keep points[1] and the division by Length - 1
        // valid.
        if (points.Length < 2)
        {
            return;
        }

        var tex = _cache.Texture(trail.Texture) ?? _whiteTexture;
        // Keeps the age division finite when the trail's time is zero.
        float life = MathF.Max(trail.Time, 1e-4f);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        _strip = Recording?.Strip(tex, DrawMode.Triangles, default, false, true);
        Vector3 prevLeft = default;
        Vector3 prevRight = default;
        PColor prevColor = default;
        float prevU = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i].Position;
            // Inner points take the direction between their two neighbours, so adjoining segments
            // share one edge and bends leave no gap.
            var tangent = i == 0 ? points[1].Position - p : i == points.Length - 1 ? p - points[i - 1].Position : points[i + 1].Position - points[i - 1].Position;
            var side = Vector3.Cross(tangent, eye - p);
            // The cross product vanishes when points coincide or the trail runs straight at the
            // eye; normalising it would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            // With a time of 2, an age of 0.5 gives 0.25, so widths 0.4 to 0 yield 0.3 here.
            float f = Math.Clamp(points[i].Age / life, 0f, 1f);
            float width = trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * f);
            var color = PColor.Lerp(trail.StartColor, trail.EndColor, f);
            var left = p - (side * (width * 0.5f));
            var rightP = p + (side * (width * 0.5f));
            // Spaced by index, not length: five points give 0, 0.25, 0.5, 0.75 and 1 however far
            // apart they lie.
            float u = (float)i / (points.Length - 1);
            if (i > 0)
            {
                var c0 = ToRl(prevColor);
                var c1 = ToRl(color);
                Coloured(prevLeft, prevU, 0, c0);
                Coloured(prevRight, prevU, 1, c0);
                Coloured(rightP, u, 1, c1);
                Coloured(prevLeft, prevU, 0, c0);
                Coloured(rightP, u, 1, c1);
                Coloured(left, u, 0, c1);
            }

            prevLeft = left;
            prevRight = rightP;
            prevColor = color;
            prevU = u;
        }

        // The ribbon may stay in the batch after this; DrawEffects flushes before it restores the
        // state.
        Rlgl.End();
        Rlgl.SetTexture(0);
        _strip = null;
    }

    /// <summary>
    /// Colour and texture coordinates are current state that Vertex3f picks up, so both are set
    /// before it.
    /// </summary>
    private void Coloured(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        _strip?.Color = c;
        _strip?.Add(p, u, v);
    }
}
