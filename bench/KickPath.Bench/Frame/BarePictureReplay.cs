using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using KickPath.Desktop.Rendering;
using Raylib_cs;
using PMesh = KickPath.Platform.Rendering.Mesh;

namespace KickPath.Bench.Frame;

/// <summary>
/// The fair yardstick: a bare raylib program, with none of the engine around it, drawing again frame by frame the
/// picture the game drew, through the same camera in a window of the same size with 4x anti-aliasing: a gradient sky
/// (or the level's sky picture), the sun's depth pass over the same casters into a map of the same size, the same
/// opaque meshes at the same transforms in the same colours sampling the same albedo textures and, on baked things,
/// the same lightmaps; then in the game's order the transparent meshes and sprites blended without depth writes, the
/// world's text, particles and trails as the same textured quads and ribbons; then the screen's UI canvases (panels,
/// icons, label pictures, text and the fade) as the same 2D texture, rectangle and text draws under the same
/// matrices and blend modes. Its shading is its own plain one (ambient and sun, four plain shadow reads); the textures
/// are the game's, read back after its run and uploaded again here before timing.
/// </summary>
public static class BarePictureReplay
{
    private const int ShadowSlot = 10;
    private const int LightmapSlot = 11;

    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The same instance location as the game's programs: a mesh's vertex array keeps the last program's set-up.
    private const string LitVs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 light;
        out vec3 sun;
        out vec3 shadowCoord;
        out vec4 tint;
        out vec2 texCoord;
        #ifdef LIGHTMAP
        in vec2 vertexTexCoord2;
        out vec2 lightmapCoord;
        #endif
        void main()
        {
            mat4 model = instanceTransform;
        #ifdef LIGHTMAP
            // A baked copy's area of its lightmap rides in the matrix's bottom row.
            lightmapCoord = vertexTexCoord2 * vec2(model[0].w, model[1].w) + vec2(model[2].w, model[3].w);
        #endif
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            light = ambient;
            sun = sunColor * max(dot(n, -sunDirection), 0.0);
            vec4 l = lightViewProj * world;
            shadowCoord = l.xyz / l.w * 0.5 + 0.5;
            tint = vertexColor;
            texCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string LitFs = """
        in vec3 light;
        in vec3 sun;
        in vec3 shadowCoord;
        in vec4 tint;
        in vec2 texCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform float texel;
        uniform float lit;
        #ifdef LIGHTMAP
        in vec2 lightmapCoord;
        uniform sampler2D lightmap;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = colDiffuse * tint;
        #ifdef TEXTURED
            albedo *= texture(texture0, texCoord);
        #endif
            float z = shadowCoord.z - 0.003;
            float s = 0.0;
            s += texture(shadowMap, shadowCoord.xy + vec2(-texel, -texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(texel, -texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(-texel, texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(texel, texel)).r < z ? 0.0 : 0.25;
        #ifdef LIGHTMAP
            vec4 baked = texture(lightmap, lightmapCoord);
            vec3 shade = max(baked.rgb * 2.0 - sun * baked.a * (1.0 - s), vec3(0.0));
        #else
            vec3 shade = light + sun * (0.45 + 0.55 * s);
        #endif
            finalColor = vec4(albedo.rgb * mix(vec3(1.0), shade, lit), albedo.a);
        }
        """;

    /// <summary>
    /// Draws every recorded frame once after drawing the first <paramref name="warmUp"/> of them untimed; with
    /// <paramref name="shot"/>, then draws the recording's shot frame (or the last one) and saves it there as a PNG.
    /// </summary>
    public static unsafe FrameStats Run(PictureRecording recording, int warmUp, string? shot = null)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Frames.Count == 0)
        {
            throw new ArgumentException("Nothing was recorded.", nameof(recording));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare raylib replay");
        Raylib.SetTargetFPS(0);
        var depth = Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = 10;
        var depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        var programs = new LitProgram[4];
        for (int i = 0; i < programs.Length; i++)
        {
            programs[i] = new LitProgram(textured: (i & 1) != 0, lightmapped: (i & 2) != 0);
        }

        var litMaterial = Raylib.LoadMaterialDefault();

        int mapSize = Math.Max(16, recording.Frames[0].SunMapSize);
        uint fbo = Rlgl.LoadFramebuffer();
        uint depthTexture = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = fbo };
        target.Texture.Width = mapSize;
        target.Texture.Height = mapSize;
        target.Depth = new Texture2D { Id = depthTexture, Width = mapSize, Height = mapSize, Mipmaps = 1 };

        var all = recording.ShotFrame is { } extra ? recording.Frames.Append(extra) : recording.Frames;
        var meshes = new Dictionary<(PMesh, int), Raylib_cs.Mesh>();
        foreach (var frame in all)
        {
            foreach (var draw in frame.World.Concat(frame.Sun).Concat(frame.After.OfType<RecordedDraw>()))
            {
                if (!meshes.ContainsKey((draw.Mesh, draw.Part)))
                {
                    meshes[(draw.Mesh, draw.Part)] = Upload(draw.Mesh, draw.Part);
                }
            }
        }

        using var textures = new ReplayTextures(recording.Textures);
        var times = new List<double>(recording.Frames.Count);
        var sw = new Stopwatch();
        var frames = recording.Frames;
        var drawer = new FrameDrawer(depthMaterial, litMaterial, programs, target, depthTexture, mapSize, meshes, textures);
        for (int f = 0; f < warmUp + frames.Count; f++)
        {
            var frame = frames[f < warmUp ? f % frames.Count : f - warmUp];
            sw.Restart();
            Raylib.BeginDrawing();
            drawer.Draw(frame);
            Raylib.EndDrawing();
            sw.Stop();
            if (f >= warmUp)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        if (shot is not null)
        {
            Raylib.BeginDrawing();
            drawer.Draw(recording.ShotFrame ?? frames[^1]);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }

        foreach (var mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var program in programs)
        {
            Raylib.UnloadShader(program.Shader);
        }

        textures.Dispose();
        Rlgl.UnloadTexture(depthTexture);
        Rlgl.UnloadFramebuffer(fbo);
        Raylib.UnloadShader(depth);
        Raylib.CloseWindow();
        return new FrameStats(times, 0);
    }

    // One of the plain lit programs: sampling the albedo texture or not, the lightmap or not.
    private sealed unsafe class LitProgram
    {
        public LitProgram(bool textured, bool lightmapped)
        {
            string header = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lightmapped ? "#define LIGHTMAP\n" : "");
            Shader = Raylib.LoadShaderFromMemory(header + LitVs, header + LitFs);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = 10;
            LightViewProj = Raylib.GetShaderLocation(Shader, "lightViewProj");
            SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Texel = Raylib.GetShaderLocation(Shader, "texel");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            Lightmap = Raylib.GetShaderLocation(Shader, "lightmap");
        }

        public Shader Shader { get; }

        public int LightViewProj { get; }

        public int SunDirection { get; }

        public int SunColor { get; }

        public int Ambient { get; }

        public int Texel { get; }

        public int Lit { get; }

        public int ShadowMap { get; }

        public int Lightmap { get; }
    }

    // The recorded textures uploaded again in this program's context, with the game's mipmaps and filtering.
    private sealed unsafe class ReplayTextures : IDisposable
    {
        private readonly Dictionary<RecordedTexture, Texture2D> _uploaded = [];
        private readonly Dictionary<RecordedFont, Font> _fonts = [];
        private readonly Texture2D _white;

        public ReplayTextures(IEnumerable<RecordedTexture> textures)
        {
            var white = Raylib.GenImageColor(1, 1, Color.White);
            _white = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            foreach (var texture in textures)
            {
                if (texture.Pixels is not { } pixels)
                {
                    continue;
                }

                var gpu = Raylib.LoadTextureFromImage(pixels);
                if (texture.Original.Mipmaps > 1)
                {
                    Raylib.GenTextureMipmaps(ref gpu);
                    Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
                    Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
                }
                else
                {
                    Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                }

                _uploaded[texture] = gpu;
            }
        }

        public Texture2D this[RecordedTexture? texture] =>
            texture is not null && _uploaded.TryGetValue(texture, out var gpu) ? gpu : _white;

        public Font Font(RecordedFont recorded)
        {
            if (!_fonts.TryGetValue(recorded, out var font))
            {
                int n = recorded.Recs.Length;
                font = new Font
                {
                    BaseSize = recorded.BaseSize,
                    GlyphCount = n,
                    GlyphPadding = recorded.GlyphPadding,
                    Texture = this[recorded.Texture],
                    Recs = (Rectangle*)NativeMemory.Alloc((nuint)Math.Max(1, n), (nuint)sizeof(Rectangle)),
                    Glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)Math.Max(1, n), (nuint)sizeof(GlyphInfo)),
                };
                for (int i = 0; i < n; i++)
                {
                    font.Recs[i] = recorded.Recs[i];
                    font.Glyphs[i] = recorded.Glyphs[i];
                }

                _fonts[recorded] = font;
            }

            return font;
        }

        public void Dispose()
        {
            foreach (var gpu in _uploaded.Values)
            {
                Raylib.UnloadTexture(gpu);
            }

            foreach (var font in _fonts.Values)
            {
                NativeMemory.Free(font.Recs);
                NativeMemory.Free(font.Glyphs);
            }

            _uploaded.Clear();
            _fonts.Clear();
            if (_white.Id != 0)
            {
                Raylib.UnloadTexture(_white);
            }
        }
    }

    // Draws one recorded frame with plain raylib calls.
    private sealed unsafe class FrameDrawer(
        Material depthMaterial,
        Material litMaterial,
        LitProgram[] programs,
        RenderTexture2D target,
        uint depthTexture,
        int mapSize,
        Dictionary<(PMesh, int), Raylib_cs.Mesh> meshes,
        ReplayTextures textures)
    {
        private Material _lit = litMaterial;

        public void Draw(RecordedFrame frame)
        {
            var camera = new Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
            if (frame.Shadows)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.White);
                Raylib.BeginMode3D(camera);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.SunProjection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.SunView));
                Rlgl.SetCullFace(0);
                foreach (var draw in frame.Sun)
                {
                    Instanced(meshes[(draw.Mesh, draw.Part)], depthMaterial, draw.Transforms);
                }

                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }

            // Under a full-screen cover the game drew no world and no sky, only the sun's map and the UI from the cover on.
            if (!frame.WorldLeftOut)
            {
                DrawSky(frame);
            }

            Raylib.BeginMode3D(camera);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
            foreach (var program in programs)
            {
                var shader = program.Shader;
                Raylib.SetShaderValueMatrix(shader, program.LightViewProj, Matrix4x4.Transpose(frame.SunView * frame.SunProjection));
                Raylib.SetShaderValue(shader, program.SunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.SunColor, frame.SunColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.Ambient, frame.Ambient, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, program.Texel, 1f / mapSize, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, program.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
                if (program.Lightmap >= 0)
                {
                    Raylib.SetShaderValue(shader, program.Lightmap, LightmapSlot, ShaderUniformDataType.Int);
                }
            }

            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(depthTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(0);
            foreach (var draw in frame.World)
            {
                if (draw.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }

                Mesh(draw);
                if (draw.DoubleSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }
            }

            Rlgl.SetCullFace(1);
            DrawAfter(frame.After);
            Raylib.EndMode3D();
            DrawScreen(frame.Screen);
        }

        private void DrawSky(RecordedFrame frame)
        {
            if (frame.SkyPicture is var (skyTexture, tint))
            {
                Raylib.ClearBackground(ToColor(frame.SkyHorizon));
                var sky = textures[skyTexture];
                Raylib.DrawTexturePro(sky, new Rectangle(0, 0, sky.Width, sky.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0f, tint);
            }
            else
            {
                Raylib.ClearBackground(ToColor(frame.SkyBottom));
                Raylib.DrawRectangleGradientV(0, 0, 540, 480, ToColor(frame.SkyTop), ToColor(frame.SkyHorizon));
            }
        }

        private void Mesh(RecordedDraw draw)
        {
            var program = programs[(draw.Albedo is null ? 0 : 1) | (draw.Lightmap is null ? 0 : 2)];
            _lit.Shader = program.Shader;
            _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[draw.Albedo];
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(draw.Color);
            if (draw.Lightmap is not null)
            {
                Rlgl.ActiveTextureSlot(LightmapSlot);
                Rlgl.EnableTexture(textures[draw.Lightmap].Id);
                Rlgl.ActiveTextureSlot(0);
            }

            Raylib.SetShaderValue(program.Shader, program.Lit, draw.Lit ? 1f : 0f, ShaderUniformDataType.Float);
            // Sampled as the game sampled it: a crowd's texture from its nearest mipmap level alone.
            var albedo = textures[draw.Albedo];
            bool nearestMip = draw.NearestMip && draw.Albedo is not null && albedo.Mipmaps > 1;
            if (nearestMip)
            {
                Raylib.SetTextureFilter(albedo, TextureFilter.Bilinear);
            }

            Instanced(meshes[(draw.Mesh, draw.Part)], _lit, draw.Transforms);
            if (nearestMip)
            {
                Raylib.SetTextureFilter(albedo, TextureFilter.Trilinear);
            }
        }

        // Transparent meshes, sprites, world text, particles and trails, in the game's order: blended, without depth writes.
        private void DrawAfter(List<object> after)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            RecordedStrip? last = null;
            foreach (var item in after)
            {
                if (item is RecordedDraw draw)
                {
                    EndStrips(ref last);
                    if (draw.Blend == RecordedBlend.Additive)
                    {
                        Raylib.BeginBlendMode(BlendMode.Additive);
                    }

                    Mesh(draw);
                    if (draw.Blend == RecordedBlend.Additive)
                    {
                        Raylib.EndBlendMode();
                    }
                }
                else if (item is RecordedStrip strip)
                {
                    if (last is not null && (last.Additive != strip.Additive || last.DepthTest != strip.DepthTest))
                    {
                        EndStrips(ref last);
                    }

                    if (last is null)
                    {
                        if (!strip.DepthTest)
                        {
                            Rlgl.DisableDepthTest();
                        }

                        if (strip.Additive)
                        {
                            Raylib.BeginBlendMode(BlendMode.Additive);
                        }
                    }

                    Rlgl.SetTexture(textures[strip.Texture].Id);
                    Rlgl.Begin(strip.Mode);
                    foreach (var (p, uv, c) in strip.Vertices)
                    {
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex3f(p.X, p.Y, p.Z);
                    }

                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    last = strip;
                }
            }

            EndStrips(ref last);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        private static void EndStrips(ref RecordedStrip? last)
        {
            if (last is null)
            {
                return;
            }

            Rlgl.DrawRenderBatchActive();
            if (last.Additive)
            {
                Raylib.EndBlendMode();
            }

            Rlgl.EnableDepthTest();
            last = null;
        }

        // The UI canvases: the same 2D draws under the same matrices and blend modes.
        private void DrawScreen(List<RecordedScreenDraw> screen)
        {
            if (screen.Count == 0)
            {
                return;
            }

            var shapes = Raylib.GetShapesTexture();
            var shapesSource = Raylib.GetShapesTextureRectangle();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            foreach (var d in screen)
            {
                Raylib.BeginBlendMode(d.Blend);
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(d.Transform);
                switch (d.Kind)
                {
                    case ScreenDrawKind.Texture:
                        Raylib.DrawTexturePro(textures[d.Texture], d.Source, d.Dest, Vector2.Zero, 0f, d.Color);
                        break;
                    case ScreenDrawKind.Rectangle:
                        Raylib.SetShapesTexture(textures[d.Texture], d.Source);
                        Raylib.DrawRectangleRec(d.Dest, d.Color);
                        break;
                    case ScreenDrawKind.RoundedRectangle:
                        Raylib.SetShapesTexture(textures[d.Texture], d.Source);
                        Raylib.DrawRectangleRounded(d.Dest, d.Roundness, d.Segments, d.Color);
                        break;
                    case ScreenDrawKind.Text when d.Font is not null && d.Text is not null:
                        Raylib.DrawTextEx(textures.Font(d.Font), d.Text, d.At, d.Size, d.Spacing, d.Color);
                        break;
                }

                Rlgl.PopMatrix();
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Raylib.SetShapesTexture(shapes, shapesSource);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static unsafe void Instanced(Raylib_cs.Mesh mesh, Material material, Matrix4x4[] transforms)
    {
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
        }
    }

    private static Color ToColor(Vector3 c) => ToColor(new Vector4(c, 1f));

    private static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f),
            (byte)Math.Clamp(c.W * 255f, 0f, 255f));

    // A sub-mesh as raylib takes it: positions, normals, both texture coordinates, colours and 16-bit indices (or
    // none past 65535 vertices).
    private static unsafe Raylib_cs.Mesh Upload(PMesh source, int part)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var uv = source.Uv;
        var uv2 = source.Uv2;
        var colors = source.Colors;
        var tris = source.GetTriangles(part);
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var m = new Raylib_cs.Mesh(count, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        bool hasUv2 = uv2.Length == verts.Length && verts.Length > 0;
        if (hasUv2)
        {
            m.AllocTexCoords2();
        }

        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<Color>();
        var pt2 = hasUv2 ? m.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            pv[i] = verts[src];
            pn[i] = src < normals.Length ? normals[src] : Vector3.UnitY;
            pt[i] = src < uv.Length ? uv[src] : default;
            pc[i] = src < colors.Length && colors.Length == verts.Length ? ToColor(colors[src]) : Color.White;
            if (hasUv2)
            {
                pt2[i] = uv2[src];
            }
        }

        if (indexed)
        {
            m.AllocIndices();
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++)
            {
                pi[i] = (ushort)tris[i];
            }
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
