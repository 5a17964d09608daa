/*
 * Opens its own raylib window, draws 300 instanced copies of one generated sphere each frame, and
 * times every pass from clear to present. Run does it all in one blocking call: it sizes the
 * sphere from the requested triangle count, places the copies once, then loops over untimed
 * warm-up frames and timed ones. The two shader strings are compiled after the window opens, and
 * the GPU objects are unloaded before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace KickPath.Bench.Frame;

/// <summary>The yardstick: a bare raylib window of the same size drawing only a given number of lit triangles.</summary>
public static class BareRaylibFrame
{
    /// <summary>
    /// Each copy's matrix arrives as a vertex attribute, so mvp need only hold view and projection.
    /// Normals go through the upper 3x3 part, which is enough while the transforms are pure
    /// translations.
    /// </summary>
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 n;
        void main() { n = mat3(instanceTransform) * vertexNormal; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string Fs = """
        #version 330
        in vec3 n;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { float d = max(dot(normalize(n), normalize(vec3(0.3, 1.0, -0.4))), 0.0); finalColor = vec4(colDiffuse.rgb * (0.35 + d), 1.0); }
        """;

    /// <summary>Runs the bare program; <paramref name="drawn"/> is the number of triangles it really drew each frame.</summary>
    public static FrameStats Run(int triangles, int frames, int warmUp, out int drawn)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The multisampling hint only takes effect if set before InitWindow creates the window.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare raylib");
        // Zero lifts the frame cap; otherwise EndDrawing would sleep and the wait would be counted
        // in the times.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        unsafe
        {
            // DrawMeshInstanced looks in this slot for the attribute that receives the per-copy
            // matrices. Locs is a raw pointer, hence the unsafe block.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // 300 copies of one sphere whose triangles add up to the requested number.
        const int copies = 300;
        int perCopy = Math.Max(8, triangles / copies);
        // A sphere has roughly 2 * rings * slices triangles, so rings is the square root of half
        // the share and slices is rounded up to cover it. For 150000 triangles: 500 a copy, 15
        // rings, 17 slices, about 510.
        int rings = Math.Max(3, (int)MathF.Sqrt(perCopy / 2f));
        int slices = Math.Max(3, (perCopy + (2 * rings) - 1) / (2 * rings));
        var mesh = Raylib.GenMeshSphere(0.3f, rings, slices);
        var transforms = new Matrix4x4[copies];
        for (int i = 0; i < copies; i++)
        {
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose. The integer division i / 20 picks the row: copy 45 stands at x
            // -3.5, z 1.6.
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 20 * 0.7f) - 7f, 0.3f, i / 20 * 0.8f));
        }

        var camera = new Camera3D(new Vector3(0, 4, -8), new Vector3(0, 0, 6), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int f = 0; f < warmUp + frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawMeshInstanced(mesh, material, transforms, copies);
            Raylib.EndMode3D();
            // EndDrawing submits the batch and swaps buffers, so presenting is inside the measured
            // time.
            Raylib.EndDrawing();
            sw.Stop();
            if (f >= warmUp)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        // Taken from the generated mesh, because rounding and the minimums make it differ from the
        // requested count.
        drawn = mesh.TriangleCount * copies;
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        // The worst frame leaves out the first 60 timed frames, so a run of 60 or fewer reports a
        // worst of 0.
        return new FrameStats(times, 60);
    }
}
