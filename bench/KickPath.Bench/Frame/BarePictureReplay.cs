using System.Diagnostics;
using System.Numerics;
using KickPath.Desktop.Rendering;
using Raylib_cs;
using PMesh = KickPath.Platform.Rendering.Mesh;

namespace KickPath.Bench.Frame;

/// <summary>
/// The fair yardstick: a bare raylib program, with none of the engine around it, drawing again frame by frame the
/// picture the game drew (the same meshes at the same transforms in the same colours, through the same camera), with
/// a gradient sky, the sun's depth pass over the same casters into a map of the same size, and plain lit shading with
/// a four-read shadow lookup, in a window of the same size with 4x anti-aliasing. Transparent things, text, particles
/// and the screen's UI are not in it.
/// </summary>
public static class BarePictureReplay
{
    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 light;
        out vec3 sun;
        out vec3 shadowCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            light = ambient;
            sun = sunColor * max(dot(n, -sunDirection), 0.0);
            vec4 l = lightViewProj * world;
            shadowCoord = l.xyz / l.w * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    private const string LitFs = """
        #version 330
        in vec3 light;
        in vec3 sun;
        in vec3 shadowCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform float texel;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            float z = shadowCoord.z - 0.003;
            float s = 0.0;
            s += texture(shadowMap, shadowCoord.xy + vec2(-texel, -texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(texel, -texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(-texel, texel)).r < z ? 0.0 : 0.25;
            s += texture(shadowMap, shadowCoord.xy + vec2(texel, texel)).r < z ? 0.0 : 0.25;
            vec3 c = colDiffuse.rgb * mix(vec3(1.0), light + sun * (0.45 + 0.55 * s), lit);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Draws every recorded frame once after drawing the first <paramref name="warmUp"/> of them untimed.</summary>
    public static unsafe FrameStats Run(PictureRecording recording, int warmUp)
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
        var lit = Raylib.LoadShaderFromMemory(LitVs, LitFs);
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
        var depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        var litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        int lightViewProj = Raylib.GetShaderLocation(lit, "lightViewProj");
        int sunDirection = Raylib.GetShaderLocation(lit, "sunDirection");
        int sunColor = Raylib.GetShaderLocation(lit, "sunColor");
        int ambient = Raylib.GetShaderLocation(lit, "ambient");
        int texel = Raylib.GetShaderLocation(lit, "texel");
        int litSwitch = Raylib.GetShaderLocation(lit, "lit");
        int shadowMap = Raylib.GetShaderLocation(lit, "shadowMap");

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

        var meshes = new Dictionary<(PMesh, int), Raylib_cs.Mesh>();
        foreach (var frame in recording.Frames)
        {
            foreach (var draw in frame.World.Concat(frame.Sun))
            {
                if (!meshes.ContainsKey((draw.Mesh, draw.Part)))
                {
                    meshes[(draw.Mesh, draw.Part)] = Upload(draw.Mesh, draw.Part);
                }
            }
        }

        var times = new List<double>(recording.Frames.Count);
        var sw = new Stopwatch();
        var frames = recording.Frames;
        for (int f = 0; f < warmUp + frames.Count; f++)
        {
            var frame = frames[f < warmUp ? f % frames.Count : f - warmUp];
            sw.Restart();
            Raylib.BeginDrawing();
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
                    Draw(meshes[(draw.Mesh, draw.Part)], depthMaterial, draw.Transforms);
                }

                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }

            Raylib.ClearBackground(ToColor(frame.SkyBottom));
            Raylib.DrawRectangleGradientV(0, 0, 540, 480, ToColor(frame.SkyTop), ToColor(frame.SkyHorizon));
            Raylib.BeginMode3D(camera);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
            Raylib.SetShaderValueMatrix(lit, lightViewProj, Matrix4x4.Transpose(frame.SunView * frame.SunProjection));
            Raylib.SetShaderValue(lit, sunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, sunColor, frame.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, ambient, frame.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, texel, 1f / mapSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit, shadowMap, 10, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(depthTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(0);
            foreach (var draw in frame.World)
            {
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(new Vector3(draw.Color.X, draw.Color.Y, draw.Color.Z));
                Raylib.SetShaderValue(lit, litSwitch, draw.Lit ? 1f : 0f, ShaderUniformDataType.Float);
                Draw(meshes[(draw.Mesh, draw.Part)], litMaterial, draw.Transforms);
            }

            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            sw.Stop();
            if (f >= warmUp)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        foreach (var mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        Rlgl.UnloadTexture(depthTexture);
        Rlgl.UnloadFramebuffer(fbo);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(lit);
        Raylib.CloseWindow();
        return new FrameStats(times, 0);
    }

    private static unsafe void Draw(Raylib_cs.Mesh mesh, Material material, Matrix4x4[] transforms)
    {
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
        }
    }

    private static Color ToColor(Vector3 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);

    // A sub-mesh as raylib takes it: positions, normals and 16-bit indices (or none past 65535 vertices).
    private static unsafe Raylib_cs.Mesh Upload(PMesh source, int part)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var tris = source.GetTriangles(part);
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var m = new Raylib_cs.Mesh(count, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            pv[i] = verts[src];
            pn[i] = src < normals.Length ? normals[src] : Vector3.UnitY;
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
