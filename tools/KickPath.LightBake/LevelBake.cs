/*
 * Bakes the sun and sky light of one level's still geometry into lightmap pages and writes
 * matching records into the level's JSON. Run builds the main scene, places the level, gathers
 * shadow-casting triangles and receiving renderers, and has Layout give each receiver a chart on a
 * page. BakePage then rasterises the charts to world positions, traces rays for each covered
 * texel, blurs the sky share, composes the colour and spreads it past the chart edges. Lighting
 * holds the sun and sky values all of this reads. Nothing is saved to disk here: the results wait
 * in Files, which is empty until Run has finished its pages.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Tools.Images;

namespace KickPath.LightBake;

/// <summary>
/// Bakes one level: the level is placed in the game's main scene as the game places it, its still renderers are laid out
/// on lightmap pages, and each texel gets the sun's light past the level's still things (soft-edged) and the sky's light
/// less what the surroundings hide (ambient occlusion). The result is the pages' pictures and the level's lightmap data.
/// </summary>
public sealed class LevelBake
{
    /// <summary>
    /// Width of each page and the upper limit of its height; Run trims the height to what the
    /// charts use.
    /// </summary>
    public const int PageSize = 1024;
    /// <summary>
    /// Five texels a metre makes a texel 20 cm wide, unless the limits in Layout stretch or shrink
    /// the chart.
    /// </summary>
    public const float TexelsPerMetre = 5f;
    /// <summary>
    /// Longest side of a chart in texels. With a gap on both sides it must stay within PageSize,
    /// because Layout takes for granted that a chart fits on an empty page.
    /// </summary>
    public const int MaxChart = 256;
    /// <summary>
    /// Free texels around each chart. Dilate fills two rings, so changing one of the two numbers
    /// calls for a look at the other.
    /// </summary>
    private const int Gap = 2;
    // Rays are spread over a grid of cells of the sun's disc and the sky (one jittered ray a cell), which leaves far less
    // speckle than as many rays at random.
    private const int SunGrid = 2;
    /// <summary>
    /// Together with SkyUp this makes 8 x 4 = 32 sky rays for each covered texel, the larger part
    /// of the tracing work beside at most four sun rays.
    /// </summary>
    private const int SkyAround = 8;
    private const int SkyUp = 4;
    /// <summary>
    /// Only things nearer than this along a ray hide the sky, so a far wall does not darken the
    /// ground.
    /// </summary>
    private const float SkyReach = 6f;
    // The sun is about half a degree across; a little more softens edges as a texel of 20 cm would anyway.
    private const float SunSpread = 0.02f;

    private readonly string _contentRoot;
    /// <summary>
    /// The level's file name without folder or extension; it also names the output folder.
    /// </summary>
    private readonly string _level;

    public LevelBake(string contentRoot, string level)
    {
        _contentRoot = contentRoot;
        _level = level;
    }

    /// <summary>The files the bake makes, by path under content/, and the level file with its data written in.</summary>
    public Dictionary<string, byte[]> Files { get; } = [];

    /// <summary>
    /// The number of renderers that got a chart, set by Run once the layout is done.
    /// </summary>
    public int Receivers { get; private set; }

    public int Texels { get; private set; }

    public string AssetFolder => "Lightmaps/" + _level;

    /// <summary>
    /// Fills Files with one PNG for each page and the edited level file. It throws
    /// InvalidOperationException when the scene, the template, the level manager or the placed
    /// level is missing.
    /// </summary>
    public void Run(Action<string> progress)
    {
        var options = GameBootstrap.AddGameContent(new HostOptions { ContentRoot = _contentRoot, Seed = 0, RethrowFaults = false });
        using var host = new HeadlessHost(options);
        var scene = host.Scene;
        if (GameBootstrap.BuildMainScene(scene) is null)
        {
            throw new InvalidOperationException("the main scene could not be built");
        }

        var template = scene.Assets.Load<ObjectTemplate>("Levels/" + _level)
            ?? throw new InvalidOperationException($"Levels/{_level} could not be loaded");
        var levels = scene.FindComponents<LevelManagement>().FirstOrDefault()
            ?? throw new InvalidOperationException("the main scene has no level manager");
        // The list is replaced before the step below, since the placed level is looked for
        // straight after that step.
        levels.Levels = [new Level { LevelPrefab = template }];
        host.Step();
        // The manager's first child is taken as the level root; the stillness test and the
        // recorded paths are relative to it.
        var root = levels.Transform.ChildCount > 0 ? levels.Transform.GetChild(0).Object
            : throw new InvalidOperationException($"Levels/{_level} was not placed");

        var light = Lighting.Of(scene);
        var casters = new List<(Vector3, Vector3, Vector3)>();
        var receivers = new List<(MeshRenderer Renderer, string Path)>();
        // Paths already taken: a record finds its renderer by path alone, so two receivers must
        // not share one.
        var paths = new HashSet<string>();
        foreach (var r in root.FindAllInChildren<MeshRenderer>())
        {
            if (!PrefabLightmapData.IsStill(r, root) || r.Mesh is not { } mesh)
            {
                continue;
            }

            var material = r.Material;
            // A renderer without a material counts as opaque here and as lit in the receiver test
            // below.
            bool opaque = material is null || !material.Transparent;
            // Casting and receiving are decided separately: a renderer can shade others without
            // getting a chart, and the other way round.
            if (r.CastShadows && opaque)
            {
                AddTriangles(casters, mesh, r.Transform.LocalToWorld);
            }

            string? path = PathOf(r.Owner, root);
            // The second texture channel is read with the same indices as the vertices, so the two
            // lengths must agree. The path is added last, after the other conditions hold, so a
            // renderer that fails them does not use up its path.
            if (opaque && (material?.Lit ?? true) && r.ReceiveShadows && mesh.Uv2.Length == mesh.Vertices.Length &&
                mesh.Vertices.Length > 0 && path is not null && paths.Add(path))
            {
                receivers.Add((r, path));
            }
        }

        // The skyline merged at load stands still too.
        foreach (var holder in scene.Roots.Where(o => o.Name == "buildingsHolder"))
        {
            // These meshes only cast: they lie outside the list of receivers and get no chart.
            if (holder.Get<MeshRenderer>() is { Mesh: { } m } hr)
            {
                AddTriangles(casters, m, hr.Transform.LocalToWorld);
            }
        }

        var rays = new RayScene(casters);
        var charts = Layout(receivers);
        Receivers = charts.Count;
        // Pages are numbered from 0 without holes, so the highest number plus one is the count;
        // with no receivers there are none.
        int pages = charts.Count == 0 ? 0 : charts.Max(c => c.Page) + 1;
        var infos = new StringBuilder();
        var textures = new List<string>();
        for (int page = 0; page < pages; page++)
        {
            var onPage = charts.Where(c => c.Page == page).ToList();
            // The page ends just below its lowest chart, at a multiple of 4. Layout keeps that
            // edge within 1024, itself a multiple of 4, so rounding cannot pass PageSize.
            int height = RoundUp(onPage.Max(c => c.Y + c.Height + Gap), 4);
            var pixels = BakePage(onPage, PageSize, height, rays, light, page, p => progress($"{_level}: page {page + 1}/{pages} {p}%"));
            string asset = $"{AssetFolder}/Light-{page.ToString(CultureInfo.InvariantCulture)}";
            Files[asset + ".png"] = PngFile.Encode(PageSize, height, pixels);
            // One texture is added for each page in page order, which is what makes the page
            // number a valid lightmapIndex into this list.
            textures.Add(asset);
            foreach (var c in onPage)
            {
                if (infos.Length > 0)
                {
                    infos.Append(",\n");
                }

                // Scale comes first, then offset, as fractions of the page. A chart 256 wide at X
                // = 2 gets 0.25 and 0.001953 across; the vertical pair divides by the trimmed
                // height, not by PageSize.
                infos.Append(CultureInfo.InvariantCulture, $$"""            { "renderer": "{{c.Path}}", "lightmapIndex": {{page}}, "lightmapOffsetScale": [{{F(c.Width / (float)PageSize)}}, {{F(c.Height / (float)height)}}, {{F(c.X / (float)PageSize)}}, {{F(c.Y / (float)height)}}] }""");
            }
        }

        string levelFile = Path.Combine(_contentRoot, "Levels", _level + ".json");
        string text = File.ReadAllText(levelFile);
        // Without charts the component text is empty instead of a component with empty lists.
        string component = charts.Count == 0 ? string.Empty : Component(infos.ToString(), textures);
        Files[$"Levels/{_level}.json"] = Encoding.UTF8.GetBytes(LevelFileEdit.WithComponent(text, "PrefabLightmapData", component));
    }

    /// <summary>
    /// Builds the component as text. It contains a comment line, so whatever parses the level file
    /// must accept comments in JSON.
    /// </summary>
    private static string Component(string infos, List<string> textures) => $$"""
        {
                "type": "PrefabLightmapData",
                "fields": {
                  // Written by tools/KickPath.LightBake: bake again after changing what stands still in the level.
                  "m_RendererInfo": [
        {{infos}}
                  ],
                  "m_Lightmaps": [{{string.Join(", ", textures.Select(t => $"\"{t}\""))}}],
                  "m_LightmapsDir": [],
                  "m_ShadowMasks": [],
                  "m_LightInfo": []
                }
              }
        """.Trim();

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma from the machine's locale
    /// would break the JSON array.
    /// </summary>
    private static string F(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds a non-negative number up to a multiple: 517 to 4 gives 520 / 4 * 4 = 520, and 520
    /// stays 520.
    /// </summary>
    private static int RoundUp(int v, int to) => (v + to - 1) / to * to;

    // The path of names from the level root, or none when a sibling of the same name would stand in its way.
    private static string? PathOf(SceneObject obj, SceneObject root)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t.Object != root; t = t.Parent!)
        {
            var parent = t.Parent;
            // The top of the scene was reached without meeting the root, so the object does not
            // lie under it.
            if (parent is null)
            {
                return null;
            }

            // Only siblings before this one are compared. Of two children named Wall the first
            // keeps its path and the second gets none, along with everything beneath it.
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (sibling == t)
                {
                    break;
                }

                if (sibling.Object.Name == t.Object.Name)
                {
                    return null;
                }
            }

            // A slash inside a name would read as two steps of the path.
            if (t.Object.Name.Contains('/', StringComparison.Ordinal))
            {
                return null;
            }

            names.Add(t.Object.Name);
        }

        // The walk went from the object upwards, while the path reads from the root downwards.
        names.Reverse();
        // The root itself has no names to give, so a renderer on it may cast but does not receive.
        return names.Count == 0 ? null : string.Join("/", names);
    }

    /// <summary>
    /// Triangles are stored in world space, so rays can be tested against the casters of all meshes
    /// without further transforms.
    /// </summary>
    private static void AddTriangles(List<(Vector3, Vector3, Vector3)> to, Mesh mesh, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var tris = mesh.GetAllTriangles();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            to.Add((Vector3.Transform(v[tris[i]], world), Vector3.Transform(v[tris[i + 1]], world), Vector3.Transform(v[tris[i + 2]], world)));
        }
    }

    // Each receiver gets a chart sized by how long its texture axes are in the world, packed in rows onto pages.
    private static List<Chart> Layout(List<(MeshRenderer Renderer, string Path)> receivers)
    {
        var sized = new List<Chart>();
        foreach (var (r, path) in receivers)
        {
            var (lu, lv) = AxisLengths(r.Mesh!, r.Transform.LocalToWorld);
            // A 10 m side gets 50 texels; a 0.3 m side would get 2 and is raised to 4; an 80 m
            // side would get 400 and is held at 256, so its texels grow coarser.
            int w = Math.Clamp((int)MathF.Ceiling(lu * TexelsPerMetre), 4, MaxChart);
            int h = Math.Clamp((int)MathF.Ceiling(lv * TexelsPerMetre), 4, MaxChart);
            sized.Add(new Chart(r, path, w, h, 0, 0, 0));
        }

        // Tallest first keeps the charts of a row close in height and wastes little space. Paths
        // are unique, so the tie-break fixes the order fully and the same level packs the same way
        // each time.
        sized.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : string.CompareOrdinal(a.Path, b.Path));
        var placed = new List<Chart>();
        int x = Gap, y = Gap, rowHeight = 0, page = 0;
        foreach (var c in sized)
        {
            // With charts 256 wide, x runs 2, 260, 518, 776; the fourth would end at 1034 with its
            // gap, so it starts a new row.
            if (x + c.Width + Gap > PageSize)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            // Tested after the row change, because that is what may push y past the bottom of the
            // page.
            if (y + c.Height + Gap > PageSize)
            {
                page++;
                x = Gap;
                y = Gap;
                rowHeight = 0;
            }

            placed.Add(c with { X = x, Y = y, Page = page });
            x += c.Width + Gap;
            rowHeight = Math.Max(rowHeight, c.Height);
        }

        return placed;
    }

    // World length of a unit step along u and v of the second texture channel, over the whole mesh.
    private static (float U, float V) AxisLengths(Mesh mesh, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uv2;
        var tris = mesh.GetAllTriangles();
        // The lengths are weighted by world area, so large triangles decide the chart's size and
        // slivers hardly count.
        double area = 0, uvArea = 0, uLength = 0, vLength = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var p0 = Vector3.Transform(v[tris[i]], world);
            var p1 = Vector3.Transform(v[tris[i + 1]], world);
            var p2 = Vector3.Transform(v[tris[i + 2]], world);
            var t0 = uv[tris[i]];
            var t1 = uv[tris[i + 1]];
            var t2 = uv[tris[i + 2]];
            float a = Vector3.Cross(p1 - p0, p2 - p0).Length() * 0.5f;
            float ta = MathF.Abs(Cross(t1 - t0, t2 - t0)) * 0.5f;
            area += a;
            uvArea += ta;
            // The gradient of the position along u and v on this triangle.
            float d = Cross(t1 - t0, t2 - t0);
            // A triangle squeezed to nothing in texture space has no gradient, and dividing by d
            // would give huge or infinite lengths.
            if (MathF.Abs(d) > 1e-9f)
            {
                // Solves the two edges for the world step along u and along v. A quad 10 m wide
                // whose u runs from 0 to 1 gives a step of 10 m, thus 50 texels.
                var dpdu = (((p1 - p0) * (t2.Y - t0.Y)) - ((p2 - p0) * (t1.Y - t0.Y))) / d;
                var dpdv = (((p2 - p0) * (t1.X - t0.X)) - ((p1 - p0) * (t2.X - t0.X))) / d;
                uLength += dpdu.Length() * a;
                vLength += dpdv.Length() * a;
            }
        }

        // A mesh with no surface gets one metre each way, a chart of 5 x 5 texels, rather than a
        // division by zero.
        return area <= 0 ? (1f, 1f) : ((float)(uLength / area), (float)(vLength / area));
    }

    /// <summary>
    /// Twice the signed area of the triangle the two vectors span; the sign tells the winding.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static byte[] BakePage(List<Chart> charts, int width, int height, RayScene rays, Lighting light, int page, Action<int> progress)
    {
        // Where each texel lies in the world: found by drawing every receiver's triangles in its chart.
        var position = new Vector3[width * height];
        var normal = new Vector3[width * height];
        var covered = new bool[width * height];
        // Holds 0 where no chart lies, which is why the ids passed to Rasterise start at 1; Blur
        // relies on this.
        var chartOf = new int[width * height];
        for (int k = 0; k < charts.Count; k++)
        {
            Rasterise(charts[k], width, position, normal, covered, chartOf, k + 1);
        }

        var sky = new float[width * height];
        var sunShare = new float[width * height];
        int rowsDone = 0;
        int lastShown = -1;
        var gate = new object();
        // Rows run in parallel without a lock on the arrays, since each writes only texels of its
        // own row.
        Parallel.For(0, height, row =>
        {
            for (int x = 0; x < width; x++)
            {
                int i = (row * width) + x;
                if (covered[i])
                {
                    (sky[i], sunShare[i]) = Trace(position[i], normal[i], rays, light, (uint)i, (uint)page);
                }
            }

            int done = Interlocked.Increment(ref rowsDone);
            int percent = done * 100 / height;
            // Rows finish on several threads in any order; the lock guards lastShown and lets one
            // progress call run at a time.
            lock (gate)
            {
                // Reports once for each ten percent passed: 9 gives 0 and stays silent, 10 gives 1
                // and is shown. A thread arriving late with a lower figure is dropped.
                if (percent / 10 > lastShown / 10)
                {
                    lastShown = percent;
                    progress(percent);
                }
            }
        });

        // What the sky sees changes slowly over the ground: a blur within each chart smooths what noise is left.
        sky = Blur(sky, chartOf, width, height);
        var light4 = new Vector4[width * height];
        for (int i = 0; i < light4.Length; i++)
        {
            if (covered[i])
            {
                light4[i] = Compose(normal[i], sky[i], sunShare[i], light);
            }
        }

        // Comes after composing, as it spreads finished light, and it changes covered, so nothing
        // after it may use that array to tell real texels from filled ones.
        Dilate(light4, covered, width, height);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < light4.Length; i++)
        {
            var l = light4[i];
            // Light is stored at half strength so values up to 2 fit in a byte: 1.0 becomes 128,
            // and 2.0 or more becomes 255. A reader has to double it. Alpha carries the sun's
            // share unhalved.
            rgba[(i * 4) + 0] = ToByte(l.X * 0.5f);
            rgba[(i * 4) + 1] = ToByte(l.Y * 0.5f);
            rgba[(i * 4) + 2] = ToByte(l.Z * 0.5f);
            rgba[(i * 4) + 3] = ToByte(l.W);
        }

        return rgba;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Rasterise(Chart c, int width, Vector3[] position, Vector3[] normal, bool[] covered, int[] chartOf, int id)
    {
        var mesh = c.Renderer.Mesh!;
        var world = c.Renderer.Transform.LocalToWorld;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. A matrix
        // without an inverse is used as it is.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv2;
        var tris = mesh.GetAllTriangles();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
            // Texture coordinates from 0 to 1 span the chart. The bounds below are clamped to the
            // chart, so a mesh reaching outside that range cannot draw into its neighbours.
            var a = uv[i0] * new Vector2(c.Width, c.Height);
            var b = uv[i1] * new Vector2(c.Width, c.Height);
            var d = uv[i2] * new Vector2(c.Width, c.Height);
            float area = Cross(b - a, d - a);
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }

            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X))));
            int x1 = Math.Min(c.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y))));
            int y1 = Math.Min(c.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Barycentric weights from signed areas. Dividing by the signed whole makes
                    // them positive inside for either winding, so mirrored triangles are drawn
                    // too.
                    float w1 = Cross(d - p, a - p) / area;
                    float w2 = Cross(a - p, b - p) / area;
                    float w0 = 1f - w1 - w2;
                    // A little tolerance keeps texel centres that lie on an edge shared by two
                    // triangles from being lost to rounding; where both claim one, the later
                    // triangle wins.
                    const float slack = -1e-4f;
                    if (w0 < slack || w1 < slack || w2 < slack)
                    {
                        continue;
                    }

                    int i = ((c.Y + y) * width) + c.X + x;
                    var local = (v[i0] * w0) + (v[i1] * w1) + (v[i2] * w2);
                    // A mesh without one normal for each vertex is lit as if it faced up.
                    var ln = n.Length == v.Length ? (n[i0] * w0) + (n[i1] * w1) + (n[i2] * w2) : Vector3.UnitY;
                    position[i] = Vector3.Transform(local, world);
                    var wn = Vector3.TransformNormal(ln, normalMatrix);
                    normal[i] = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY;
                    covered[i] = true;
                    chartOf[i] = id;
                }
            }
        }
    }

    // What reaches a point: the share of the sky it sees and the share of the sun's disc.
    private static (float Sky, float Sun) Trace(Vector3 p, Vector3 n, RayScene rays, Lighting light, uint texel, uint page)
    {
        // Starts 2 cm off the surface, so a ray is not stopped by the very triangle it leaves.
        var origin = p + (n * 0.02f);
        var toSun = -light.SunDirection;
        float visibility = 1f;
        // A face turned away from the sun sends no sun rays and keeps a share of 1; Compose gives
        // it no sunlight anyway, as its facing term is 0.
        if (Vector3.Dot(n, toSun) > 0f)
        {
            var (t1, t2) = Basis(toSun);
            int lit = 0;
            for (int s = 0; s < SunGrid * SunGrid; s++)
            {
                var (a, b) = Random2(texel, page, (uint)s);
                // The sample number picks the cell and the random pair the place within it: sample
                // 3 is cell (1, 1), so u and v fall between 0.5 and 1.
                float u = ((s % SunGrid) + a) / SunGrid;
                float v = ((s / SunGrid) + b) / SunGrid;
                var dir = Vector3.Normalize(toSun + (t1 * ((u - 0.5f) * SunSpread)) + (t2 * ((v - 0.5f) * SunSpread)));
                lit += rays.Blocked(origin, dir, 500f) ? 0 : 1;
            }

            visibility = lit / (float)(SunGrid * SunGrid);
        }

        var (b1, b2) = Basis(n);
        int open = 0;
        for (int s = 0; s < SkyAround * SkyUp; s++)
        {
            // Cosine-weighted directions over the half of the sky the face sees, one in each cell of the grid.
            var (a, b) = Random2(texel, page, (uint)(s + 101));
            // Sample 13 lies in ring 1 and sector 5: r2 between 0.25 and 0.5, phi between 5/8 and
            // 6/8 of a turn. Numbering from 101 keeps these random pairs apart from those of the
            // sun rays.
            float r2 = ((s / SkyAround) + a) / SkyUp;
            float phi = 2f * MathF.PI * ((s % SkyAround) + b) / SkyAround;
            float r = MathF.Sqrt(r2);
            var dir = Vector3.Normalize((b1 * (r * MathF.Cos(phi))) + (b2 * (r * MathF.Sin(phi))) + (n * MathF.Sqrt(MathF.Max(0f, 1f - r2))));
            open += rays.Blocked(origin, dir, SkyReach) ? 0 : 1;
        }

        // The directions already favour the normal by its cosine, so a plain count is the right
        // mean: 24 open rays of 32 give 0.75.
        return (open / (float)(SkyAround * SkyUp), visibility);
    }

    // Light at a point as the lit programs would light it live: xyz the sky's and sun's light, w the share of the sun.
    private static Vector4 Compose(Vector3 n, float skyShare, float sunShare, Lighting light)
    {
        float facing = MathF.Max(Vector3.Dot(n, -light.SunDirection), 0f);
        // A face looking up takes the sky colour, one looking down the ground colour, and a wall
        // half of each.
        var sky = light.Ambient + Vector3.Lerp(light.Ground, light.Sky, (n.Y * 0.5f) + 0.5f);
        // Shadow strength limits how dark a shadow gets: with a share of 0 and a strength of 0.8,
        // a fifth of the sunlight remains.
        var sun = light.SunColor * facing * (1f + ((sunShare - 1f) * light.ShadowStrength));
        return new Vector4((sky * skyShare) + sun, sunShare);
    }

    // A 5x5 box blur that reads only texels of the same chart.
    private static float[] Blur(float[] values, int[] chartOf, int width, int height)
    {
        // A separate result is needed: blurring in place would feed smoothed values to neighbours,
        // differently with each order of the threads.
        var result = new float[values.Length];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width) + x;
                int id = chartOf[i];
                if (id == 0)
                {
                    continue;
                }

                float sum = 0f;
                int count = 0;
                for (int dy = -2; dy <= 2; dy++)
                {
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < width && ny < height && chartOf[(ny * width) + nx] == id)
                        {
                            sum += values[(ny * width) + nx];
                            count++;
                        }
                    }
                }

                // The count is at least 1, because the texel itself belongs to its chart.
                result[i] = sum / count;
            }
        });

        return result;
    }

    /// <summary>
    /// Two unit vectors at right angles to n and to each other; n must have length 1.
    /// </summary>
    private static (Vector3, Vector3) Basis(Vector3 n)
    {
        // Near the vertical, the cross product with the Y axis shrinks towards zero, so the X axis
        // takes its place.
        var other = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t1 = Vector3.Normalize(Vector3.Cross(other, n));
        return (t1, Vector3.Cross(n, t1));
    }

    // Two numbers in 0..1 from the texel, the page and the sample: the same every run, whatever thread bakes the texel.
    private static (float, float) Random2(uint texel, uint page, uint sample)
    {
        uint h = Hash((texel * 0x9E3779B1u) ^ (page * 0x85EBCA77u) ^ (sample * 0xC2B2AE3Du));
        uint g = Hash(h ^ 0x27D4EB2Fu);
        // The upper 24 bits divided by 2 to the 24th fit a float exactly and stay below 1, so a
        // jittered ray cannot leave its cell.
        return ((h >> 8) / 16777216f, (g >> 8) / 16777216f);
    }

    private static uint Hash(uint x)
    {
        // Each step can be undone, so two different inputs do not end in the same hash.
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    // Texels no chart covers take the mean of covered neighbours, a few rings out, so filtering at a chart's edge
    // reads its own light rather than black.
    private static void Dilate(Vector4[] light, bool[] covered, int width, int height)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            // Growth is noted in a copy, so texels filled in this pass do not feed others in the
            // same pass and each pass adds exactly one ring.
            var grown = (bool[])covered.Clone();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (covered[i])
                    {
                        continue;
                    }

                    var sum = Vector4.Zero;
                    int count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx >= 0 && ny >= 0 && nx < width && ny < height && covered[(ny * width) + nx])
                            {
                                sum += light[(ny * width) + nx];
                                count++;
                            }
                        }
                    }

                    if (count > 0)
                    {
                        light[i] = sum / count;
                        grown[i] = true;
                    }
                }
            }

            Array.Copy(grown, covered, covered.Length);
        }
    }

    /// <summary>
    /// Sizes and places are in texels. X, Y and Page are 0 until Layout makes the placed copy.
    /// </summary>
    private sealed record Chart(MeshRenderer Renderer, string Path, int Width, int Height, int X, int Y, int Page);
}

/// <summary>The light a level is baked under: the scene's sun and its sky settings, as the lit programs use them.</summary>
public sealed record Lighting(Vector3 SunDirection, Vector3 SunColor, float ShadowStrength, Vector3 Ambient, Vector3 Sky, Vector3 Ground)
{
    /// <summary>
    /// Without a sun the direction is a fixed slant and the colour is black, so the bake holds only
    /// sky light; without settings, a fresh RenderSettings supplies the values.
    /// </summary>
    public static Lighting Of(GameScene scene)
    {
        var settings = RenderSettings.Find(scene) ?? new RenderSettings();
        var sun = Light.FindSun(scene);
        float sky = Math.Clamp(settings.SkyLightStrength, 0f, 1f);
        // SunDirection points from the sun towards the scene, which is why the bake negates it.
        // Sky and ground colours are scaled by the clamped strength, the ambient colour is not.
        return new Lighting(
            sun is not null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)),
            sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero,
            sun?.ShadowStrength ?? 0f,
            Rgb(settings.AmbientColor),
            Rgb(settings.SkyTop) * sky,
            Rgb(settings.SkyBottom) * sky);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
