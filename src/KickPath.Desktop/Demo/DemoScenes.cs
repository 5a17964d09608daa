/*
 * Picks a scene by name and fills the given GameScene with objects whose sizes and places are
 * written out in code. Both scenes call AddCameraAndSun first and then place meshes through
 * AddShape, which BuildGround, BuildGoal and BuildKicker also use. Y is up and the cameras look
 * towards positive Z, in the pitch scene from -6.5 towards the goal at 16. The layout is tied
 * together only by its numbers, so moving a stripe, line or post means working out its neighbours
 * again.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Demo;

/// <summary>
/// Scenes built in code for the window to show until levels load: "pitch" (the default: a sunny mowed pitch, a goal,
/// a kicker and some shapes) and "redbox" (one lit red box on open ground, for checks of the picture).
/// </summary>
public static class DemoScenes
{
    public static IReadOnlyList<string> Names { get; } = ["pitch", "redbox"];

    /// <summary>Builds the named scene (none is "pitch"); false when there is no scene of that name.</summary>
    public static bool TryBuild(string? name, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        switch (name ?? "pitch")
        {
            case "pitch":
                BuildPitch(scene);
                return true;
            case "redbox":
                BuildRedBox(scene);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A camera, a sun and the sky: what every scene starts from.</summary>
    public static Camera AddCameraAndSun(GameScene scene, Vector3 cameraPosition, Vector3 lookAt, Vector3 sunEuler)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateObject("Render Settings").Add<RenderSettings>();
        var sun = scene.CreateObject("Sun");
        sun.Tag = Light.SunTag;
        sun.Transform.Rotation = Rotations.FromEuler(sunEuler);
        sun.Add<Light>();
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = cameraPosition;
        // The direction runs from the camera to its target, so the two points must differ: from
        // (0, 3, -6) to (0, 0.5, 2) it is (0, -2.5, 8), ahead and slightly down.
        cam.Transform.Rotation = Rotations.LookRotation(lookAt - cameraPosition);
        return cam.Add<Camera>();
    }

    /// <summary>A mesh object with one material.</summary>
    public static MeshRenderer AddShape(GameScene scene, string name, Mesh mesh, Material material, Vector3 position,
        Vector3? euler = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotations.FromEuler(euler ?? Vector3.Zero);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static void BuildRedBox(GameScene scene)
    {
        AddCameraAndSun(scene, new Vector3(0, 3, -6), new Vector3(0, 0.5f, 2), new Vector3(55, -35, 0));
        AddShape(scene, "Ground", PrimitiveMeshes.Plane(60, 60, 4, 4), new Material(new Color(0.4f, 0.72f, 0.3f)), Vector3.Zero);
        AddShape(scene, "Red Box", PrimitiveMeshes.Box(), new Material(new Color(0.9f, 0.12f, 0.1f)), new Vector3(0, 0.5f, 2));
    }

    private static void BuildPitch(GameScene scene)
    {
        AddCameraAndSun(scene, new Vector3(0, 2.4f, -6.5f), new Vector3(0, 0.2f, 9), new Vector3(50, -35, 0));
        BuildGround(scene);
        // The 16 is repeated in the goal line, the ends of the box lines and the label above the
        // bar; move them together.
        BuildGoal(scene, 16f);

        var ballMesh = PrimitiveMeshes.Sphere(0.11f, 20, 14);
        var ball = AddShape(scene, "Ball", ballMesh, new Material(Color.White) { Shininess = 0.6f }, new Vector3(0, 0.11f, -2.5f));
        _ = ball;
        var kickers = new KickerParts();
        BuildKicker(scene, new Vector3(-0.45f, 0, -3.2f), new Color(0.1f, 0.35f, 0.9f), kickers);
        BuildKicker(scene, new Vector3(1.6f, 0, 10.5f), new Color(0.9f, 0.2f, 0.15f), kickers);
        BuildKicker(scene, new Vector3(-1.8f, 0, 9f), new Color(0.9f, 0.2f, 0.15f), kickers);
        BuildKicker(scene, new Vector3(0, 0, 15.3f), new Color(1f, 0.75f, 0.1f), kickers);

        var box = PrimitiveMeshes.Box(0.8f);
        AddShape(scene, "Crate A", box, new Material(new Color(1f, 0.55f, 0.15f)), new Vector3(-3.2f, 0.4f, 4f), new Vector3(0, 20, 0));
        AddShape(scene, "Crate B", box, new Material(new Color(0.6f, 0.3f, 0.85f)), new Vector3(3.4f, 0.4f, 5.5f), new Vector3(0, -15, 0));
        var bouncer = AddShape(scene, "Bouncer", PrimitiveMeshes.Sphere(0.5f, 24, 16),
            new Material(new Color(0.2f, 0.8f, 0.9f)) { Shininess = 0.4f }, new Vector3(2.2f, 0.9f, 2f));
        // Bobber takes the height at its first frame, 0.9, as its rest and swings 0.4 either way.
        // The centre goes down to 0.5, which is the radius, so the sphere just touches the ground.
        bouncer.Owner.Add<Bobber>();
        AddShape(scene, "Cone", PrimitiveMeshes.Cone(0.25f, 0.6f, 20), new Material(new Color(1f, 0.45f, 0.1f)), new Vector3(-1.5f, 0.3f, 1.5f));
        AddShape(scene, "Cone 2", PrimitiveMeshes.Cone(0.25f, 0.6f, 20), new Material(new Color(1f, 0.45f, 0.1f)), new Vector3(1.2f, 0.3f, 0.5f));

        var gate = scene.CreateObject("Gate Label");
        gate.Transform.Position = new Vector3(0, 3.1f, 16f);
        var label = gate.Add<TextRenderer>();
        label.Text = "KICK IT!";
        label.Size = 0.7f;
        label.Color = new Color(1f, 0.9f, 0.2f);

        var marker = scene.CreateObject("Target Marker");
        // Raised to 0.02, above the stripes at 0 and the tops of the lines at 0.01, so the flat
        // surfaces do not flicker through each other.
        marker.Transform.Position = new Vector3(0, 0.02f, 12f);
        marker.Transform.Rotation = Rotations.FromEuler(90, 0, 0);
        var sprite = marker.Add<SpriteRenderer>();
        sprite.FaceCamera = false;
        sprite.Size = new Vector2(1.2f, 1.2f);
        sprite.Texture = RingTexture();
        sprite.Color = new Color(1f, 1f, 1f, 0.85f);
    }

    private static void BuildGround(GameScene scene)
    {
        var light = new Material(new Color(0.4f, 0.7f, 0.27f)) { Name = "Grass Light" };
        var dark = new Material(new Color(0.32f, 0.6f, 0.21f)) { Name = "Grass Dark" };
        var strip = PrimitiveMeshes.Plane(46f, 4f, 8, 1);
        for (int i = 0; i < 22; i++)
        {
            // Each centre is 4 after the last, plus 2 for half a strip: strip 0 is centred at -20
            // and covers -22 to -18, strip 21 at 64 covers 62 to 66. Together they fill Z -22 to
            // 66 and X -23 to 23, edges the surround below relies on.
            AddShape(scene, $"Stripe {i}", strip, i % 2 == 0 ? light : dark, new Vector3(0, 0, -22f + (i * 4f) + 2f)).CastShadows = false;
        }

        // Grass around the mowed pitch, in four pieces so none of it lies under the stripes (no pixel is shaded twice).
        var rough = new Material(new Color(0.3f, 0.56f, 0.22f)) { Name = "Grass Rough" };
        void Surround(string n, Vector3 centre, float w, float d) =>
            AddShape(scene, n, PrimitiveMeshes.Plane(w, d), rough, centre).CastShadows = false;
        Surround("Surround Far", new Vector3(0, 0, 66f + 100f), 400f, 200f);
        Surround("Surround Near", new Vector3(0, 0, -22f - 100f), 400f, 200f);
        // 177 wide around -111.5, it spans X -200 to -23, from the outer edge of the 400 wide
        // pieces to the edge of the stripes; 88 deep around 22 matches their Z -22 to 66.
        Surround("Surround Left", new Vector3(-23f - 88.5f, 0, 22f), 177f, 88f);
        Surround("Surround Right", new Vector3(23f + 88.5f, 0, 22f), 177f, 88f);

        var white = new Material(new Color(0.96f, 0.96f, 0.94f));
        // One box serves the lines: X and Z of the scale are the line's size, while Y stays 1 to
        // keep the thickness of 0.01. Centred at 0.005 the box spans 0 to 0.01, just above the
        // grass.
        var line = PrimitiveMeshes.Box(new Vector3(1f, 0.01f, 1f));
        void Line(string n, Vector3 centre, Vector3 size)
        {
            var r = AddShape(scene, n, line, white, centre);
            r.Transform.LocalScale = size;
            r.CastShadows = false;
        }

        Line("Goal Line", new Vector3(0, 0.005f, 16f), new Vector3(40f, 1f, 0.12f));
        Line("Box Front", new Vector3(0, 0.005f, 10.5f), new Vector3(16f, 1f, 0.12f));
        // 5.5 long around 13.25, so it joins the box front at 10.5 to the goal line at 16.
        Line("Box Left", new Vector3(-8f, 0.005f, 13.25f), new Vector3(0.12f, 1f, 5.5f));
        Line("Box Right", new Vector3(8f, 0.005f, 13.25f), new Vector3(0.12f, 1f, 5.5f));
        Line("Halfway", new Vector3(0, 0.005f, -12f), new Vector3(40f, 1f, 0.12f));
    }

    private static void BuildGoal(GameScene scene, float z)
    {
        var goal = scene.CreateObject("Goal");
        goal.Transform.Position = new Vector3(0, 0, z);
        var white = new Material(Color.White) { Shininess = 0.3f };
        var post = PrimitiveMeshes.Cylinder(0.07f, 2.44f, 16);
        // Half its 2.44 height up, so the post stands on the ground. The two post centres are 7.32
        // apart, the width used for the net.
        AddShape(scene, "Left Post", post, white, new Vector3(-3.66f, 1.22f, 0), parent: goal.Transform);
        AddShape(scene, "Right Post", post, white, new Vector3(3.66f, 1.22f, 0), parent: goal.Transform);
        // Turned 90 degrees about Z to lie along X. Its length is 7.32 plus a radius of 0.07 at
        // each end, so it ends flush with the outer sides of the posts.
        AddShape(scene, "Crossbar", PrimitiveMeshes.Cylinder(0.07f, 7.46f, 16), white, new Vector3(0, 2.44f, 0), new Vector3(0, 0, 90), goal.Transform);

        var net = new Material(new Color(1f, 1f, 1f, 0.35f)) { Transparent = true, DoubleSided = true, Lit = false };
        var quad = PrimitiveMeshes.Quad();
        void Net(string n, Vector3 pos, Vector3 euler, Vector3 size)
        {
            var r = AddShape(scene, n, quad, net, pos, euler, goal.Transform);
            r.Transform.LocalScale = size;
            r.CastShadows = false;
        }

        // The scale applies before the rotation, so X and Y are the quad's own width and height:
        // in Net Top the 1.5 in Y becomes depth. The sides and top are centred at 0.75 to reach
        // from the posts to this back panel at 1.5.
        Net("Net Back", new Vector3(0, 1.22f, 1.5f), Vector3.Zero, new Vector3(7.32f, 2.44f, 1f));
        Net("Net Top", new Vector3(0, 2.44f, 0.75f), new Vector3(90, 0, 0), new Vector3(7.32f, 1.5f, 1f));
        Net("Net Left", new Vector3(-3.66f, 1.22f, 0.75f), new Vector3(0, 90, 0), new Vector3(1.5f, 2.44f, 1f));
        Net("Net Right", new Vector3(3.66f, 1.22f, 0.75f), new Vector3(0, 90, 0), new Vector3(1.5f, 2.44f, 1f));
    }

    /// <summary>
    /// A chunky stand-in character: legs, body, head and arms in one kit colour. Pass the same <paramref name="shared"/>
    /// to several calls so their meshes and materials are shared and their parts draw in common batches.
    /// </summary>
    public static SceneObject BuildKicker(GameScene scene, Vector3 position, Color kit, KickerParts? shared = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var parts = shared ?? new KickerParts();
        var root = scene.CreateObject("Kicker");
        root.Transform.Position = position;
        var skin = parts.Skin;
        var shirt = parts.Shirt(kit);
        var shorts = parts.Shorts;
        var leg = parts.Leg;
        AddShape(scene, "Leg L", leg, shorts, new Vector3(-0.12f, 0.42f, 0), parent: root.Transform);
        AddShape(scene, "Leg R", leg, shorts, new Vector3(0.12f, 0.42f, 0), parent: root.Transform);
        AddShape(scene, "Body", parts.Body, shirt, new Vector3(0, 1.1f, 0), parent: root.Transform);
        AddShape(scene, "Head", parts.Head, skin, new Vector3(0, 1.62f, 0), parent: root.Transform);
        var arm = parts.Arm;
        AddShape(scene, "Arm L", arm, shirt, new Vector3(-0.3f, 1.12f, 0), new Vector3(0, 0, -12), root.Transform);
        AddShape(scene, "Arm R", arm, shirt, new Vector3(0.3f, 1.12f, 0), new Vector3(0, 0, 12), root.Transform);
        return root;
    }

    private static Texture RingTexture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half pixel takes the pixel's centre, and the division maps it into -1 to 1:
                // x = 0 gives -0.984 and x = 63 gives 0.984, so the picture is symmetric.
                float dx = (x + 0.5f - (size / 2f)) / (size / 2f);
                float dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Full strength at distance 0.8, falling to 0 at 0.68 and 0.92. The outer edge
                // stays below 1, so the picture's border does not cut the ring.
                float ring = Math.Clamp(1f - (MathF.Abs(d - 0.8f) / 0.12f), 0f, 1f);
                // Solid up to 0.2 from the centre, then fading to 0 at 0.25: at 0.225 it is half.
                float dot = Math.Clamp((0.25f - d) / 0.05f, 0f, 1f);
                int i = ((y * size) + x) * 4;
                px[i] = 255;
                px[i + 1] = 235;
                px[i + 2] = 60;
                // Only alpha carries the shape, so softened edges keep the same colour. The larger
                // value is enough because ring and dot do not overlap; half strength gives 127.
                px[i + 3] = (byte)(MathF.Max(ring, dot) * 255f);
            }
        }

        var t = new Texture { Name = "Demo/ring" };
        t.SetPixels(size, size, px);
        return t;
    }
}
