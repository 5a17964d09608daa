using System.Numerics;
using System.Runtime.InteropServices;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using Raylib_cs;
using PCamera = KickPath.Platform.Rendering.Camera;
using PMaterial = KickPath.Platform.Rendering.Material;

namespace KickPath.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly Dictionary<BatchKey, OpaqueBatch<BatchKey>> _batches = [];
    private readonly List<OpaqueBatch<BatchKey>> _drawOrder = [];
    // How many renderers drew each finely cut mesh this frame and the last (crowds are cut more coarsely).
    private Dictionary<Platform.Rendering.Mesh, int> _meshUses = [];
    private Dictionary<Platform.Rendering.Mesh, int> _lastMeshUses = [];
    private readonly Comparison<OpaqueBatch<BatchKey>> _frontToBack = CompareBatches;
    private readonly Dictionary<ShadowKey, List<Matrix4x4>> _casters = [];
    private readonly List<BatchKey> _staleBatches = [];
    private readonly List<ShadowKey> _staleCasters = [];
    private readonly List<TransparentItem> _transparent = [];
    private readonly Comparison<TransparentItem> _backToFront = CompareTransparent;
    // Where each of the two sun's maps holds casters (see ShadowFootprint), kept with the map it was drawn for.
    private readonly ShadowFootprint[] _footprints = [new(), new()];
    private LitProgram _program;

    /// <summary>Copies drawn in the last frame with a side hidden behind nearer ones cut off (see CoverageGrid).</summary>
    public int LastCutCopies { get; private set; }

    /// <summary>Draws in the last frame that took shadows but lay where the sun's map holds none, drawn without reading it.</summary>
    public int LastUnshadowedDraws { get; private set; }

    private FrameUniforms _frameUniforms;
    private int _uniformVersion;

    private void SetFrameUniforms(PCamera camera, Light? sun, RenderSettings settings, bool shadows)
    {
        var f = new FrameUniforms();
        f.SunDirection = sun is not null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        f.SunColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float sky = Math.Clamp(settings.SkyLightStrength, 0f, 1f);
        f.Ambient = Rgb(settings.AmbientColor);
        f.Sky = Rgb(settings.SkyTop) * sky;
        f.Ground = Rgb(settings.SkyBottom) * sky;
        f.Shadows = shadows;
        f.ShadowStrength = sun?.ShadowStrength ?? 0f;
        f.ShadowTexel = 1f / SampledShadow.Size;
        var fog = settings.FogColor ?? settings.SkyHorizon;
        f.Fog = settings.FogEnabled;
        f.FogColor = new Vector4(fog.R, fog.G, fog.B, 1f);
        f.FogRange = new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f));
        f.LightViewProj = shadows ? GlMatrices.ToRaylib(SampledShadow.ViewProjection) : Matrix4x4.Identity;
        _frameUniforms = f;
        if (Recording?.Current is { } frame)
        {
            frame.View = camera.ViewMatrix;
            frame.Projection = GlMatrices.ToGlDepth(camera.ProjectionMatrix);
            frame.Shadows = shadows;
            frame.SunMapSize = SampledShadow.Size;
            frame.SunView = SampledShadow.View;
            frame.SunProjection = SampledShadow.Projection;
            frame.SunDirection = f.SunDirection;
            frame.SunColor = f.SunColor;
            frame.Ambient = f.Ambient + ((f.Sky + f.Ground) * 0.5f);
        }

        SetViewUniform(camera);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(SampledShadow.Target.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    // The view changes for each camera of the stack: programs take the new one when next used.
    private void SetViewUniform(PCamera camera)
    {
        _frameUniforms.ViewPosition = camera.Transform.Position;
        _frameUniforms.ViewForward = camera.Transform.Forward;
        _uniformVersion++;
    }

    // Makes the program with these features the one the next draws use, handing it this frame's shared values if it
    // does not have them yet.
    private void UseProgram(LitFeatures features)
    {
        var f = _frameUniforms;
        if (!f.Shadows)
        {
            features &= ~LitFeatures.Shadows;
        }

        if (f.Fog)
        {
            features |= LitFeatures.Fog;
        }

        _program = _programs.Get(features);
        _litMaterial.Shader = _program.Shader;
        if (_program.Frame == _uniformVersion)
        {
            return;
        }

        _program.Frame = _uniformVersion;
        var l = _program.Locations;
        Set(l.SunDirection, f.SunDirection);
        Set(l.SunColor, f.SunColor);
        Set(l.Ambient, f.Ambient);
        Set(l.Sky, f.Sky);
        Set(l.Ground, f.Ground);
        Set(l.ShadowStrength, f.ShadowStrength);
        Set(l.ShadowTexel, f.ShadowTexel);
        Set(l.FogColor, f.FogColor);
        Set(l.FogRange, f.FogRange);
        Set(l.ViewPosition, f.ViewPosition);
        Set(l.ViewForward, f.ViewForward);
        if (l.LightViewProj >= 0)
        {
            Raylib.SetShaderValueMatrix(_program.Shader, l.LightViewProj, f.LightViewProj);
        }

        Set(l.ShadowMap, ShadowSlot);
    }

    private void DrawShadowMap(PCamera camera, Light sun)
    {
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = camera.Transform.Position + (flat * ShadowDistance * 0.4f);
        centre.Y = 0f;
        DrawnShadow.Place(centre, sun.Transform.Forward, ShadowDistance * 0.6f);

        foreach (var list in _casters.Values)
        {
            list.Clear();
        }

        // Only what can shadow the box the sun looks at is drawn into the map.
        Span<System.Numerics.Plane> lightBox = stackalloc System.Numerics.Plane[6];
        PCamera.GetPlanes(DrawnShadow.ViewProjection, lightBox, depthFromMinusOne: true);
        float texel = ShadowDistance * 1.2f / DrawnShadow.Size;
        var mapSpace = DrawnShadow.ViewProjection;
        var footprint = _footprints[_sampled ^ 1];
        footprint.Clear(DrawnShadow.Size);

        for (int i = 0; i < _renderers.Count; i++)
        {
            // Still things' shadows are in the lightmaps: the map holds only what moves.
            if (_renderers[i] is not MeshRenderer { CastShadows: true, ShadowBaked: false, Mesh: not null } r)
            {
                continue;
            }

            var bounds = r.Bounds;
            if (!PCamera.IsInside(bounds, lightBox))
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var mesh = r.Mesh;
            if (mesh.Coarser is not null)
            {
                // The map's texels are blurred over by the soft lookup: an outline a texel off does not show, so
                // the cut is chosen as for a picture of half the size.
                mesh = mesh.ForScreenRadius(WorldRadius(mesh, world) / texel * ShadowDetailScale);
            }

            var gpu = _cache.Mesh(mesh);
            if (mesh == r.Mesh && TryAddShadowProxy(r, gpu, bounds, world, texel, footprint))
            {
                continue;
            }

            footprint.Mark(mesh.Bounds.Transformed(world * mapSpace));

            var m = GlMatrices.ToRaylib(world);
            for (int s = 0; s < gpu.PartCount; s++)
            {
                var mat = r.GetMaterial(s) ?? _defaultMaterial;
                if (!gpu.HasPart(s) || mat.Transparent)
                {
                    continue;
                }

                var key = new ShadowKey(gpu, s, gpu.IsClosed(s) && !mat.DoubleSided);
                if (!_casters.TryGetValue(key, out var list))
                {
                    list = [];
                    _casters.Add(key, list);
                }

                list.Add(m);
            }
        }

        Raylib.BeginTextureMode(DrawnShadow.Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(DrawnShadow.Projection));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(DrawnShadow.View));
        // A closed caster's faces turned from the sun lie behind its own sunlit faces: they are culled, as in the
        // picture, and the map holds the same depths for half the triangles. Open or double-sided casters draw both.
        Rlgl.SetCullFace(0);
        _staleCasters.Clear();
        foreach (var (key, list) in _casters)
        {
            if (list.Count == 0)
            {
                _staleCasters.Add(key);
                continue;
            }

            if (key.CullsBackFaces)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            Stats.CountShadow(key.Mesh.Part(key.Part).TriangleCount, list.Count);
            Record(Recording?.Current?.Sun, key.Mesh, key.Part, Vector4.One, false, list);
            DrawInstanced(key.Mesh.Part(key.Part), _depthMaterial, list, counted: false);
        }

        foreach (var key in _staleCasters)
        {
            _casters.Remove(key);
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

    }

    // A small, finely cut caster (a ball a few texels across in the map) leaves the same soft blob as a coarse egg
    // filling its bounds: that is drawn in its place, for a fraction of the triangles.
    private bool TryAddShadowProxy(MeshRenderer r, GpuMesh gpu, Bounds bounds, Matrix4x4 world, float texel, ShadowFootprint footprint)
    {
        var size = bounds.Size;
        if (gpu.PartCount != 1 || !gpu.IsClosed(0) || gpu.Part(0).TriangleCount < ShadowProxyMinTriangles ||
            MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > texel * ShadowProxyMaxTexels)
        {
            return false;
        }

        var mat = r.GetMaterial(0) ?? _defaultMaterial;
        if (mat.Transparent || mat.DoubleSided)
        {
            return false;
        }

        var local = r.Mesh!.Bounds;
        var proxy = _cache.Mesh(_shadowProxyMesh);
        var key = new ShadowKey(proxy, 0, true);
        if (!_casters.TryGetValue(key, out var list))
        {
            list = [];
            _casters.Add(key, list);
        }

        // The proxy is a unit sphere of few faces: stretched a little past the bounds so its flat faces meet the
        // outline the fine mesh would have, then to the bounds' size and place, then into the world.
        var fit = Matrix4x4.CreateScale(local.Size * ShadowProxyInflate) * Matrix4x4.CreateTranslation(local.Center) * world;
        list.Add(GlMatrices.ToRaylib(fit));
        footprint.Mark(_shadowProxyMesh.Bounds.Transformed(fit * DrawnShadow.ViewProjection));
        return true;
    }

    // Whether the transform's axes stand at right angles to one another (turned and scaled, not sheared).
    private static bool HasSquareAxes(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float slack = 1e-3f;
        return MathF.Abs(Vector3.Dot(x, y)) <= slack * x.Length() * y.Length() &&
            MathF.Abs(Vector3.Dot(y, z)) <= slack * y.Length() * z.Length() &&
            MathF.Abs(Vector3.Dot(z, x)) <= slack * z.Length() * x.Length();
    }

    // How much the transform shrinks the mesh along its most shrunk axis.
    private static float SmallestScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Min(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Min(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    // How much the transform stretches the mesh along its most stretched axis.
    private static float LargestScale(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    // The radius of a sphere holding the mesh as placed in the world (its largest half-extent, scaled).
    private static float WorldRadius(Platform.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var size = mesh.Bounds.Size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f * LargestScale(world);
    }

    private void DrawOpaque(PCamera camera)
    {
        foreach (var batch in _batches.Values)
        {
            batch.Clear();
        }

        _transparent.Clear();
        _signs.Clear();
        LastUnshadowedDraws = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Pixels on screen per metre at one metre in front of the eye.
        float focal = _screenHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Span<System.Numerics.Plane> frustum = stackalloc System.Numerics.Plane[6];
        camera.GetFrustumPlanes(frustum);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!camera.ShowsLayer(renderer.Owner.Layer))
            {
                continue;
            }

            if (renderer is MeshRenderer mr)
            {
                if (mr.Mesh is null || mr.Mesh.Vertices.Length == 0 || !PCamera.IsInside(mr.Bounds, frustum))
                {
                    continue;
                }

                var world = mr.Transform.LocalToWorld;
                var center = mr.Bounds.Center;
                var mesh = mr.Mesh;
                // A copy of a shape drawn many times over (whatever the cut) belongs to the crowd: the near balls of
                // the heap, cut finer than the rest and few in their batch, still hide those behind them.
                bool inCrowd = false;
                if (mesh.Coarser is not null)
                {
                    // How big the shape is on screen decides how finely it is cut: a ball copy far down the pitch
                    // is a few pixels across and needs a tenth of the triangles of one at the kicker's feet.
                    float depth = MathF.Max(Vector3.Dot(center - eye, forward), camera.NearClip);
                    float pixels = WorldRadius(mesh, world) * focal / depth;
                    _meshUses[mesh] = _meshUses.TryGetValue(mesh, out int uses) ? uses + 1 : 1;
                    inCrowd = _lastMeshUses.TryGetValue(mesh, out int crowd) && crowd >= CrowdedCopies;
                    if (pixels < CrowdCutBelowPixels && inCrowd)
                    {
                        // A few pixels across in a crowd of its copies (300 balls far down the pitch), a shape's outline
                        // is lost among its neighbours': it is cut as for an outline twice as far off. Hundreds of
                        // small balls in one spot put all their triangles through one screen tile of the software
                        // rasteriser, one after another.
                        pixels *= 0.5f;
                    }

                    mesh = mesh.ForScreenRadius(pixels);
                }

                var gpu = _cache.Mesh(mesh);
                var m = GlMatrices.ToRaylib(world);
                var lightmap = LightmapOf(mr, gpu);
                bool shadowed = MayBeShadowed(mr, mesh, world);
                if (lightmap is not null)
                {
                    // The renderer's area of the lightmap rides in the matrix's free bottom row (see the lit program).
                    var area = mr.LightmapScaleOffset;
                    (m.M41, m.M42, m.M43, m.M44) = (area.X, area.Y, area.Z, area.W);
                }

                for (int s = 0; s < gpu.PartCount; s++)
                {
                    if (!gpu.HasPart(s))
                    {
                        continue;
                    }

                    var mat = mr.GetMaterial(s) ?? _defaultMaterial;
                    if (mat.Transparent)
                    {
                        float d = Vector3.DistanceSquared(eye, center);
                        _transparent.Add(new TransparentItem(mr, s, mr.SortingOrder, d));
                        continue;
                    }

                    var key = new BatchKey(gpu, s, mat, mr.ReceiveShadows, mat.Lit ? lightmap : null);
                    if (!_batches.TryGetValue(key, out var batch))
                    {
                        batch = new OpaqueBatch<BatchKey>(key);
                        _batches.Add(key, batch);
                    }

                    // Bounds for leaving the copy out when hidden: the mesh's own sphere when it is the tighter one
                    // (a turned ball's box is half as big again as the ball). A sheared transform stretches spheres
                    // by more than its axes' lengths tell: the box then, and no cover.
                    var meshCentre = Vector3.Transform(gpu.SolidCentre, world);
                    bool square = HasSquareAxes(world);
                    float outer = square ? gpu.OuterRadius * LargestScale(world) : float.PositiveInfinity;
                    float boxRadius = mr.Bounds.Extents.Length();
                    bool ownSphere = outer < boxRadius;
                    batch.Add(m, Vector3.Distance(eye, center), ownSphere ? meshCentre : center, ownSphere ? outer : boxRadius,
                        meshCentre, square ? gpu.SolidRadius(s) * SmallestScale(world) : 0f, inCrowd, shadowed);
                }
            }
            else if (renderer is TextRenderer { KeepReadable: true } sign)
            {
                // Not culled by the frustum: a sign whose gate is off the screen is held at its edge.
                _signs.Add(sign);
            }
            else if (renderer is SpriteRenderer or TextRenderer && PCamera.IsInside(renderer.Bounds, frustum))
            {
                float d = Vector3.DistanceSquared(eye, renderer.Transform.Position);
                _transparent.Add(new TransparentItem(renderer, 0, renderer.SortingOrder, d));
            }
        }

        // Batches go front to back (by their copies' mean distance) so that near things fill the depth buffer first
        // and a graphics card rejects the ground behind them before shading it. (The software driver under 4x
        // anti-aliasing shades every fragment whatever the order: only leaving hidden things out saves it work.)
        _staleBatches.Clear();
        _drawOrder.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (batch.Count == 0)
            {
                _staleBatches.Add(key);
            }
            else
            {
                batch.SortNearestFirst();
                _drawOrder.Add(batch);
            }
        }

        _drawOrder.Sort(_frontToBack);
        int batches = 0;
        bool gridStarted = false;
        int flushedAt = Stats.Triangles;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var key = _drawOrder[i].Key;
            bool crowded = _drawOrder[i].Count >= CrowdedCopies || _drawOrder[i].InCrowd;
            if (LeaveOutHiddenCopies && crowded)
            {
                if (!gridStarted)
                {
                    _coverage.Begin(_screenWidth, _screenHeight, eye, camera.Transform.Right, camera.Transform.Up, forward,
                        camera.ProjectionMatrix, camera.NearClip);
                    gridStarted = true;
                }

                _drawOrder[i].LeaveOutHidden(_coverage, cut: key.Lightmap is null);
            }

            var list = _drawOrder[i].Transforms;
            if (list.Count == 0)
            {
                continue;
            }

            // A crowd of copies is paid for fragment by fragment many layers deep (the heap in the net): it reads the
            // sun's map once, as baked ground does. A mesh without colours of its own leaves them out of the program.
            var extra = key.Mesh.HasColours ? LitFeatures.None : LitFeatures.WhiteVertices;
            if (crowded)
            {
                extra |= LitFeatures.OneShadowRead;
            }

            // Copies partly hidden behind nearer ones are cut off there (see CoverageGrid.Shows).
            bool cut = _drawOrder[i].Uncut.Count > 0;
            if (cut)
            {
                extra |= LitFeatures.CutHidden;
                GlDirect.ClipDistance(true);
            }

            ApplyMaterial(key.Material, CountUnshadowed(key.ReceiveShadows, _drawOrder[i].Shadowed), key.Lightmap, extra);
            if (key.Material.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            // A crowd's texture is read from its nearest mipmap level alone: half the reads of blending two levels,
            // at every fragment of every layer of the heap, and no difference to the eye on patterned copies.
            var nearestMip = crowded ? CrowdTexture(key.Material) : null;
            if (nearestMip is { } sampled)
            {
                Raylib.SetTextureFilter(sampled, TextureFilter.Bilinear);
            }

            DrawInstanced(key.Mesh.Part(key.Part), _litMaterial, list);
            if (nearestMip is { } restored)
            {
                Raylib.SetTextureFilter(restored, TextureFilter.Trilinear);
            }

            if (cut)
            {
                GlDirect.ClipDistance(false);
            }

            // The bare program draws the copies whole: a cut copy's matrix carries where it is cut off.
            Recording?.World(key.Mesh, key.Part, _litMaterial, key.Material.Lit, key.Material.DoubleSided, LightmapTexture(key.Lightmap, key.Material),
                cut ? _drawOrder[i].Uncut : list, nearestMip is not null);
            if (key.Material.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }

            batches++;
            if (Stats.Triangles - flushedAt >= FlushEveryTriangles && i < _drawOrder.Count - 1)
            {
                // The software driver fills the picture only once the draws are handed over: a big pass is handed
                // over in parts, so its threads fill the first while this one sets up the triangles of the next.
                GlDirect.Flush();
                flushedAt = Stats.Triangles;
            }
        }

        Rlgl.SetCullFace(0);
        foreach (var key in _staleBatches)
        {
            _batches.Remove(key);
        }

        LastBatchCount = batches;
        LastCutCopies = gridStarted ? _coverage.Cut : 0;
        Stats.CountHidden(gridStarted ? _coverage.Hidden : 0);
    }

    private void DrawTransparent(PCamera camera)
    {
        _transparent.Sort(_backToFront);
        Rlgl.DisableBackfaceCulling();
        bool textRun = false;
        for (int i = 0; i < _transparent.Count; i++)
        {
            var item = _transparent[i];
            if (textRun && item.Renderer is not TextRenderer)
            {
                EndTextRun();
                textRun = false;
            }

            switch (item.Renderer)
            {
                case MeshRenderer mr:
                    {
                        var mat = mr.GetMaterial(item.Part) ?? _defaultMaterial;
                        var gpu = _cache.Mesh(mr.Mesh!);
                        var world = mr.Transform.LocalToWorld;
                        var m = GlMatrices.ToRaylib(world);
                        ApplyMaterial(mat, CountUnshadowed(mr.ReceiveShadows, MayBeShadowed(mr, mr.Mesh!, world)),
                            extra: gpu.HasColours ? LitFeatures.None : LitFeatures.WhiteVertices);
                        Rlgl.DisableDepthMask();
                        DrawOne(gpu.Part(item.Part), m);
                        Recording?.After(gpu, item.Part, _litMaterial, mat.Lit, false, m);
                        Rlgl.EnableDepthMask();
                        break;
                    }

                case SpriteRenderer sprite:
                    DrawSprite(sprite, camera);
                    break;
                case TextRenderer text:
                    DrawText(text, camera, ref textRun);
                    break;
            }
        }

        if (textRun)
        {
            EndTextRun();
        }

        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer sprite, PCamera camera)
    {
        var t = sprite.Transform;
        var scale = t.LossyScale;
        var rotation = sprite.FaceCamera ? camera.Transform.Rotation : t.Rotation;
        var world = Matrix4x4.CreateScale(sprite.Size.X * scale.X, sprite.Size.Y * scale.Y, 1f) *
            Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t.Position);
        var tex = _cache.Texture(sprite.Texture);
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? _whiteTexture;
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(sprite.Color);
        }

        UseProgram(LitFeatures.None);
        Set(_program.Locations.Emission, Vector3.Zero);
        Rlgl.DisableDepthMask();
        if (sprite.Additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }

        DrawOne(_cache.Mesh(_quadMesh).Part(0), GlMatrices.ToRaylib(world));
        Recording?.After(_cache.Mesh(_quadMesh), 0, _litMaterial, false, sprite.Additive, GlMatrices.ToRaylib(world));
        if (sprite.Additive)
        {
            Raylib.EndBlendMode();
        }

        Rlgl.EnableDepthMask();
    }

    // The card's copy of a material's texture when it has mipmaps to choose among (a crowd samples just one of them).
    private Texture2D? CrowdTexture(PMaterial material) =>
        _cache.Texture(material.Texture) is { Mipmaps: > 1 } texture ? texture : null;

    // Whether a renderer taking shadows lies where this frame's sun's map may hold a caster: elsewhere every read of
    // the map is lit, and its program leaves the reads out.
    private bool MayBeShadowed(MeshRenderer renderer, Platform.Rendering.Mesh drawn, in Matrix4x4 world) =>
        renderer.ReceiveShadows && _frameUniforms.Shadows && (!LeaveOutUnshadowedReads ||
        _footprints[_sampled].Touches(drawn.Bounds.Transformed(world * SampledShadow.ViewProjection)));

    // Counts a draw taking shadows that is made without reading the map.
    private bool CountUnshadowed(bool receives, bool shadowed)
    {
        if (receives && !shadowed && _frameUniforms.Shadows)
        {
            LastUnshadowedDraws++;
        }

        return receives && shadowed;
    }

    // The colour lightmap a renderer was baked into, when the scene has it and its mesh carries the coordinates.
    private Platform.Rendering.Texture? LightmapOf(MeshRenderer renderer, GpuMesh gpu) =>
        renderer.LightmapIndex >= 0 && gpu.HasUv2 && _lightmaps?.At(renderer.LightmapIndex)?.Color is { } colour ? colour : null;

    private void ApplyMaterial(PMaterial material, bool receiveShadows, Platform.Rendering.Texture? lightmap = null,
        LitFeatures extra = LitFeatures.None)
    {
        var tex = _cache.Texture(material.Texture);
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? _whiteTexture;
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        }

        var features = extra | (tex is null ? LitFeatures.Untextured : LitFeatures.None);
        if (material.Lit)
        {
            features |= LitFeatures.Lit;
            if (receiveShadows)
            {
                features |= LitFeatures.Shadows;
            }

            if (material.Shininess > 0f)
            {
                features |= LitFeatures.Specular;
            }

            if (material.DoubleSided)
            {
                features |= LitFeatures.TwoSided;
            }

            if (material.EdgeDarkening > 0f)
            {
                features |= LitFeatures.EdgeDarkening;
            }
        }

        var baked = material.Lit && lightmap is not null ? _cache.Texture(lightmap) : null;
        if (baked is { } lightmapTexture)
        {
            features |= LitFeatures.Lightmap;
            Rlgl.ActiveTextureSlot(LightmapSlot);
            Rlgl.EnableTexture(lightmapTexture.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        UseProgram(features);
        var l = _program.Locations;
        if (baked is not null)
        {
            Set(l.Lightmap, LightmapSlot);
        }

        if (l.EdgeDarkening >= 0)
        {
            Set(l.EdgeDarkening, material.EdgeDarkening);
        }

        Set(l.Emission, Rgb(material.Emission));
        Set(l.Shininess, material.Shininess);
    }

    private unsafe void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, List<Matrix4x4> transforms, bool counted = true)
    {
        var span = CollectionsMarshal.AsSpan(transforms);
        if (counted)
        {
            Stats.CountDraw(mesh.TriangleCount, span.Length);
        }

        fixed (Matrix4x4* p = span)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, span.Length);
        }
    }

    private unsafe void DrawOne(Raylib_cs.Mesh mesh, Matrix4x4 transform)
    {
        Stats.CountDraw(mesh.TriangleCount, 1);
        Raylib.DrawMeshInstanced(mesh, _litMaterial, &transform, 1);
    }

    // Only while a recording runs: a copy of the draw for drawing it again elsewhere.
    private static void Record(List<RecordedDraw>? to, GpuMesh mesh, int part, Vector4 color, bool lit, List<Matrix4x4> transforms)
    {
        if (to is not null && mesh.Source is { } source)
        {
            to.Add(new RecordedDraw(source, part, color, lit, [.. transforms]));
        }
    }

    private void Set(int loc, float v) => Raylib.SetShaderValue(_program.Shader, loc, v, ShaderUniformDataType.Float);

    private void Set(int loc, int v) => Raylib.SetShaderValue(_program.Shader, loc, v, ShaderUniformDataType.Int);

    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_program.Shader, loc, v, ShaderUniformDataType.Vec2);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_program.Shader, loc, v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(_program.Shader, loc, v, ShaderUniformDataType.Vec4);

    // Sorting order first (higher on top), then farther first.
    private static int CompareTransparent(TransparentItem a, TransparentItem b)
    {
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    private static int CompareBatches(OpaqueBatch<BatchKey> a, OpaqueBatch<BatchKey> b) => a.MeanDistance.CompareTo(b.MeanDistance);

    // The values every lit program shares in a frame, handed to each program the first time it is used.
    private struct FrameUniforms
    {
        public Vector3 SunDirection;
        public Vector3 SunColor;
        public Vector3 Ambient;
        public Vector3 Sky;
        public Vector3 Ground;
        public bool Shadows;
        public float ShadowStrength;
        public float ShadowTexel;
        public bool Fog;
        public Vector4 FogColor;
        public Vector2 FogRange;
        public Matrix4x4 LightViewProj;
        public Vector3 ViewPosition;
        public Vector3 ViewForward;
    }

    private readonly record struct BatchKey(GpuMesh Mesh, int Part, PMaterial Material, bool ReceiveShadows, Platform.Rendering.Texture? Lightmap);

    private readonly record struct ShadowKey(GpuMesh Mesh, int Part, bool CullsBackFaces);

    private readonly record struct TransparentItem(Renderer Renderer, int Part, int SortingOrder, float DistanceSquared);
}
