using System.Numerics;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using Raylib_cs;
using PCamera = KickPath.Platform.Rendering.Camera;
using PColor = KickPath.Platform.Rendering.Color;
using PMaterial = KickPath.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera (and that camera's overlay stack): sky, sun shadows, lit and unlit
/// meshes in instanced batches, transparent things back to front, sprites, world text, particles and trails. Call
/// <see cref="Draw"/> between BeginDrawing and EndDrawing, before the UI.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    private const int LightmapSlot = 11;
    // How far ahead of the camera the sun's shadows reach, and the side of the square map that holds them. Still things'
    // shadows are baked into the lightmaps, so the map carries only the kicker, the balls and what moves: 1024 texels
    // over 36 m (3.5 cm each) are fine enough for those, at under half the clearing of 1536.
    private const float ShadowDistance = 30f;
    private const int ShadowMapSize = 1024;

    // Casters at most this many map texels across, of at least this many triangles, cast through the coarse proxy.
    private const float ShadowProxyMaxTexels = 12f;
    private const int ShadowProxyMinTriangles = 96;
    private const float ShadowProxyInflate = 1.04f;

    // Casters with coarser cuts are cut as for a picture with this many pixels per texel of the map.
    private const float ShadowDetailScale = 0.5f;

    // Batches of at least this many copies leave out the copies hidden behind nearer solid ones (see CoverageGrid).
    private const int CrowdedCopies = 16;

    // Below this radius on screen, in pixels, copies of a mesh drawn at least CrowdedCopies times are cut coarser.
    private const float CrowdCutBelowPixels = 8f;

    // The opaque pass is handed to the driver after each batch that brings this many triangles since the last hand-over.
    private const int FlushEveryTriangles = 12000;

    private readonly GpuCache _cache;
    private readonly CoverageGrid _coverage = new();
    private readonly GameLog _log;
    private readonly LitPrograms _programs;
    private readonly Shader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    // Two shadow maps: each frame shades with the map drawn at the end of the frame before and draws the other one
    // after its own world pass. Switching to the shadow target then comes when the world pass is queued anyway, where a
    // software driver has to finish it; a switch before it would cost a second pass over the picture. Shadows are one
    // frame late, which does not show at 60 frames a second.
    private readonly ShadowMap[] _shadowMaps = new ShadowMap[2];
    private int _sampled;
    private bool _mapReady;
    private readonly PMaterial _defaultMaterial = new() { Name = "Default" };
    private readonly Platform.Rendering.Mesh _shadowProxyMesh;
    private readonly RenderSettings _defaultSettings = new();

    // What one frame draws, collected by a walk over the scene (reused every frame).
    private readonly List<Renderer> _renderers = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<TrailRenderer> _trails = [];
    private RenderSettings? _settings;
    private GameScene? _gathered;
    private SceneLightmaps? _lightmaps;
    private readonly string _contentRoot;
    private bool _fontLoaded;
    private bool _drewAFrame;
    private int _screenHeight;
    private int _screenWidth;


    public SceneRenderer(string contentRoot, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _cache = new GpuCache(contentRoot, log);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(_depth))
        {
            throw new InvalidOperationException("The graphics driver refused the scene shaders (GLSL 330 is needed).");
        }

        unsafe
        {
            _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        }

        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _shadowMaps[0] = new ShadowMap(ShadowMapSize);
        _shadowMaps[1] = new ShadowMap(ShadowMapSize);
        if (!ShadowMapsValid)
        {
            _log.Warning("Sun shadows are off: the graphics driver has no depth render target.");
        }

        _programs = new LitPrograms(_shadowMaps[0].Compares && _shadowMaps[1].Compares);
        // The plainest and the fullest lit programs are compiled now: a driver that cannot take them fails here.
        _program = _programs.Get(LitFeatures.None);
        _programs.Get(LitFeatures.All);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _program.Shader;

        // The world's font is drawn on a worker thread from now and put on the card after the first frame is on screen:
        // world text shows from the second frame on.
        _contentRoot = contentRoot;
        _fontAhead = new FontReadAhead(Path.Combine(contentRoot, FontFile), FontBaseSize, null);
        CreateEffectTextures();
        _quadMesh = PrimitiveMeshes.Quad();
        _shadowProxyMesh = PrimitiveMeshes.Sphere(0.5f, 8, 5);
    }

    /// <summary>Meshes and textures uploaded so far (steady frames add none).</summary>
    public int UploadCount => _cache.UploadCount;

    /// <summary>Instanced batches drawn in the last frame (opaque meshes), for the benchmark and tests.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>
    /// Whether crowded batches of copies leave out the copies wholly hidden behind nearer solid ones (on by default;
    /// the picture is the same either way).
    /// </summary>
    public bool LeaveOutHiddenCopies { get; set; } = true;

    /// <summary>
    /// Whether things lying where the sun's map holds no caster are drawn without reading it (on by default; the
    /// picture is the same either way, see <see cref="ShadowFootprint"/>).
    /// </summary>
    public bool LeaveOutUnshadowedReads { get; set; } = true;

    /// <summary>Collects what each frame draws, for drawing it again elsewhere (the benchmark's yardstick); none records nothing.</summary>
    public PictureRecording? Recording { get; set; }

    /// <summary>Counts and pass times of the last frame's world drawing.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Whether the last frame's world was left out as wholly covered (see <see cref="DrawCovered"/>).</summary>
    public bool LastFrameCovered { get; private set; }

    /// <summary>Draws the world of <paramref name="scene"/>. Without a camera only the sky shows.</summary>
    public void Draw(GameScene scene) => DrawFrame(scene, covered: false);

    /// <summary>
    /// Takes the place of <see cref="Draw"/> in a frame whose whole picture the UI covers with an opaque image: nothing
    /// of the world is drawn, only the sun's map the next frame shades with, so the first frame after the cover lifts
    /// shows the shadows it would have shown had the world been drawn under it.
    /// </summary>
    public void DrawCovered(GameScene scene) => DrawFrame(scene, covered: true);

    /// <summary>
    /// Collects what the next <see cref="Draw"/> or <see cref="DrawCovered"/> of <paramref name="scene"/> draws (its
    /// renderers, effects and settings) ahead of it: work for this thread alone, which can be done while the driver
    /// still fills the frame before. Without it the drawing collects for itself.
    /// </summary>
    public void Gather(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_drewAFrame && !_fontLoaded)
        {
            LoadFont(_contentRoot);
            _fontLoaded = true;
        }

        Collect(scene);
        _gathered = scene;
    }

    private void DrawFrame(GameScene scene, bool covered)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(_gathered, scene))
        {
            Gather(scene);
        }

        _gathered = null;
        _drewAFrame = true;
        LastFrameCovered = covered;
        Stats.Begin();
        _placedSigns.Clear();
        if (!covered)
        {
            // A covered frame draws no copies: the next one judges crowds by the last frame that did.
            (_lastMeshUses, _meshUses) = (_meshUses, _lastMeshUses);
            _meshUses.Clear();
        }

        _lightmaps = scene.Lightmaps;
        var settings = _settings ?? _defaultSettings;
        _screenHeight = scene.Screen.Height;
        _screenWidth = scene.Screen.Width;
        var camera = PCamera.FindMain(scene);
        var sun = Light.FindSun(scene);
        if (Recording is { } recording)
        {
            recording.Current = new RecordedFrame
            {
                SkyTop = Rgb(settings.SkyTop),
                SkyHorizon = Rgb(settings.SkyHorizon),
                SkyBottom = Rgb(settings.SkyBottom),
            };
            recording.Frames.Add(recording.Current);
        }

        if (!covered)
        {
            DrawSky(camera, settings, scene.Screen.Width, scene.Screen.Height);
        }

        Stats.EndSky();
        if (camera is null)
        {
            LastBatchCount = 0;
            return;
        }

        bool shadows = sun is not null && sun.Shadows && sun.ShadowStrength > 0f && ShadowMapsValid;
        if (covered)
        {
            LastBatchCount = 0;
            SetFrameUniforms(camera, sun, settings, shadows);
            Recording?.Current?.WorldLeftOut = true;
            if (shadows)
            {
                DrawShadowMap(camera, sun!);
                _sampled ^= 1;
                Stats.EndShadow();
            }

            _mapReady = shadows;
            return;
        }

        if (shadows && !_mapReady)
        {
            // The first frame with shadows has no map from before: draw the one it shades with now.
            _sampled ^= 1;
            DrawShadowMap(camera, sun!);
            _sampled ^= 1;
            Stats.EndShadow();
        }

        _mapReady = shadows;

        SetFrameUniforms(camera, sun, settings, shadows);
        DrawCamera(camera);
        for (int i = 0; i < camera.OverlayCameras.Count; i++)
        {
            var overlay = camera.OverlayCameras[i];
            if (overlay.IsActiveAndEnabled)
            {
                // Overlays draw over the world: only the depth is cleared (the colour mask keeps the picture).
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                SetViewUniform(overlay);
                DrawCamera(overlay);
            }
        }

        if (shadows)
        {
            DrawShadowMap(camera, sun!);
            _sampled ^= 1;
            Stats.EndShadow();
        }
    }

    /// <summary>
    /// Binds the sun's map this frame shades with for reading once, before anything of the frame is drawn. The
    /// software driver counts a texture it has drawn into as busy until it reuses the bookkeeping of that pass, and a
    /// draw that reads such a texture waits until everything queued before it is done; the world's first draw used to
    /// wait so for the clear and the sky. Bound while nothing is queued, it waits for nothing, and the world's draws
    /// find it free. Call before BeginDrawing; the draw has no area, so it leaves no mark on any driver.
    /// </summary>
    public void BindShadowMapAhead()
    {
        if (!ShadowMapsValid || !_mapReady)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.DrawTexturePro(SampledShadow.Target.Depth, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        _fontAhead.Dispose();
        _cache.Dispose();
        _shadowMaps[0].Dispose();
        _shadowMaps[1].Dispose();
        if (_fontLoaded)
        {
            UnloadFont();
        }

        UnloadEffectTextures();
        _programs.Dispose();
        Raylib.UnloadShader(_depth);
    }

    private void DrawCamera(PCamera camera)
    {
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(GlMatrices.ToGlDepth(camera.ProjectionMatrix)));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(camera.ViewMatrix));

        // Our front faces are clockwise as seen, which GL calls back faces: cull its "front" instead.
        Rlgl.SetCullFace(0);
        DrawOpaque(camera);
        Stats.EndOpaque();
        Rlgl.SetCullFace(1);
        DrawTransparent(camera);
        DrawEffects(camera);
        DrawSigns(camera);
        Stats.EndRest();
        Raylib.EndMode3D();
    }

    // One walk over the active scene: renderers, particle systems, trails and the scene's render settings.
    private void Collect(GameScene scene)
    {
        _renderers.Clear();
        _particles.Clear();
        _trails.Clear();
        _settings = null;
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            Collect(scene.Roots[i]);
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case TextRenderer when !_fontLoaded:
                    break;
                case Renderer r:
                    _renderers.Add(r);
                    break;
                case ParticleSystem p:
                    _particles.Add(p);
                    break;
                case TrailRenderer t:
                    _trails.Add(t);
                    break;
                case RenderSettings s:
                    _settings ??= s;
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].Object);
        }
    }

    private ShadowMap DrawnShadow => _shadowMaps[_sampled ^ 1];

    private ShadowMap SampledShadow => _shadowMaps[_sampled];

    private bool ShadowMapsValid => _shadowMaps[0].IsValid && _shadowMaps[1].IsValid;

    private static RlColor ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
}
