/*
 * Checks the renderer by the pixels it puts in a real window. The usual path is to build a small
 * scene in the TestWindow.Open callback, take a frame from TestWindow.Settle, turn world points
 * into pixels with WorldToScreenPoint and judge the colours there, often against the point
 * mirrored across x = 0. Other tests draw one still scene with a renderer shortcut on and then off
 * and compare whole frames, or compare triangle counts. Camera variables are filled inside the
 * callback, so they can be used once Open has returned.
 */
using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

/// <summary>
/// Sharing one collection makes xUnit run these tests one after another with the other window tests
/// in it, not in parallel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureTests
{
    /// <summary>
    /// Runs with the box on either side, so a picture flipped left to right fails: the red would
    /// turn up at the mirrored point, where green ground is required.
    /// </summary>
    [SkippableTheory]
    [InlineData(1.5f)]
    [InlineData(-1.5f)]
    public void LitRedBoxShowsWhereTheCameraProjectsIt(float x)
    {
        Camera camera = null!;
        var boxPosition = new Vector3(x, 0.5f, 3f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            TestScenes.Box(scene, boxPosition, 1f, new Color(0.9f, 0.1f, 0.1f));
        });
        var frame = TestWindow.Settle(host);

        var at = camera.WorldToScreenPoint(boxPosition);
        var mirror = camera.WorldToScreenPoint(boxPosition with { X = -x });
        Assert.True(x > 0 ? at.X > frame.Width / 2f : at.X < frame.Width / 2f, "+x is on the right of the picture");
        var (r, g, b, _) = frame[(int)at.X, (int)at.Y];
        Assert.True(r > 120 && g < 80 && b < 80, $"expected the red box at {at}, saw ({r},{g},{b})");
        var (mr, mg, _, _) = frame[(int)mirror.X, (int)mirror.Y];
        Assert.True(mg > mr, $"expected open green ground at {mirror}, saw red {mr} green {mg}");

        // Lit: the face toward the sun is brighter than the face away from it.
        var top = camera.WorldToScreenPoint(boxPosition + new Vector3(0, 0.5f, 0.1f));
        // The box is 1 m wide and centred at y 0.5, z 3, so the first point lies on its top face
        // at y 1 and this one in the middle of its face at z 2.5.
        var front = camera.WorldToScreenPoint(boxPosition + new Vector3(0, 0, -0.5f));
        Assert.NotEqual(frame[(int)top.X, (int)top.Y].R, frame[(int)front.X, (int)front.Y].R);
    }

    /// <summary>
    /// Puts two boxes with equal white materials side by side, one given vertex colours, so a
    /// difference in hue between them can come from the mesh alone.
    /// </summary>
    [SkippableFact]
    public void AMeshsOwnColoursTintItAndAMeshWithoutAnyShowsItsMaterial()
    {
        // Meshes without colours of their own are drawn by programs that leave colours out: one with them must keep them.
        Camera camera = null!;
        var tinted = new Vector3(-0.8f, 0.5f, 3f);
        var plain = new Vector3(0.8f, 0.5f, 3f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var white = new Color(0.95f, 0.95f, 0.95f);
            var box = TestScenes.Box(scene, tinted, 0.8f, white);
            var blue = PrimitiveMeshes.Box(1f);
            // Holds one colour per vertex, so the list is built from the vertices and matches
            // their count. The same blue everywhere keeps the tint even across a face.
            blue.Colors = [.. blue.Vertices.Select(_ => new Vector4(0.1f, 0.2f, 1f, 1f))];
            box.Mesh = blue;
            TestScenes.Box(scene, plain, 0.8f, white);
        });
        var frame = TestWindow.Settle(host);

        var a = camera.WorldToScreenPoint(tinted);
        var b = camera.WorldToScreenPoint(plain);
        var (ar, _, ab, _) = frame[(int)a.X, (int)a.Y];
        var (br, _, bb, _) = frame[(int)b.X, (int)b.Y];
        // The vertex colour has ten times as much blue as red, and the material is an even white;
        // if the tint were dropped, the two channels would come out close and miss the margin of
        // 60.
        Assert.True(ab > ar + 60, $"the box with blue vertex colours should show blue, saw red {ar} blue {ab}");
        // Near-equal red and blue show that no tint leaked over from the other box, and the floor
        // of 100 rules out a box that is merely black.
        Assert.True(Math.Abs(br - bb) < 40 && br > 100, $"the box without colours should show its white material, saw red {br} blue {bb}");
    }

    /// <summary>
    /// The run without casting is the control: it shows that the darkening in the other run comes
    /// from the shadow and not from the box or the lighting of the ground.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void SunShadowDarkensTheGroundUnderABox(bool castShadows)
    {
        Camera camera = null!;
        // The sun shines toward +x and down at 50 degrees, so a box floating at 1.2 m shadows the ground 1 m to its right.
        var sunEuler = new Vector3(50, 90, 0);
        var boxPosition = new Vector3(0, 1.2f, 4f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, sunEuler);
            TestScenes.Box(scene, boxPosition, 0.8f, new Color(0.9f, 0.1f, 0.1f)).CastShadows = castShadows;
        });
        var frame = TestWindow.Settle(host);

        // Light travels along the sun's forward axis, so +Z turned by its angles gives the
        // direction, here about (0.64, -0.77, 0).
        var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Platform.Mathematics.Rotations.FromEuler(sunEuler)));
        // Follows the ray from the box's centre down to y = 0. With these numbers the length is
        // 1.2 / 0.77, about 1.57, which moves x by 1.57 * 0.64, about 1.0, and leaves z at 4. The
        // sun must point downward, or the division gives a point behind the ray.
        var shadowCentre = boxPosition + (sun * (boxPosition.Y / -sun.Y));
        // The mirrored point, x about -1, lies at the same depth but on the side the shadow does
        // not reach, which makes it the lit reference.
        var open = shadowCentre with { X = -shadowCentre.X };
        var s = camera.WorldToScreenPoint(shadowCentre);
        var o = camera.WorldToScreenPoint(open);
        double shaded = frame.Brightness((int)s.X, (int)s.Y);
        double lit = frame.Brightness((int)o.X, (int)o.Y);
        if (castShadows)
        {
            Assert.True(shaded < lit * 0.8, $"shadow {shaded:F0} should be darker than open ground {lit:F0}");
        }
        else
        {
            // Without casting, the two points may differ by less than 5% of the lit one.
            Assert.True(Math.Abs(shaded - lit) < lit * 0.05, $"no shadow expected: {shaded:F0} vs {lit:F0}");
        }
    }

    // The shadow pass draws open sheets from both sides and small fine casters through a coarse stand-in: an
    // upside-down sheet (its front turned from the sun) and a small ball must still darken the ground.
    [SkippableTheory]
    [InlineData("sheet")]
    [InlineData("ball")]
    public void OpenSheetsAndSmallBallsCastShadows(string caster)
    {
        Camera camera = null!;
        var sunEuler = new Vector3(50, 90, 0);
        var position = new Vector3(0, 1.2f, 4f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, sunEuler);
            var obj = scene.CreateObject(caster);
            obj.Transform.Position = position;
            var r = obj.Add<MeshRenderer>();
            r.Material = new Material(new Color(0.9f, 0.1f, 0.1f));
            if (caster == "sheet")
            {
                r.Mesh = PrimitiveMeshes.Plane(0.8f, 0.8f);
                // Half a turn about x leaves the sheet level but puts its front face down, so a
                // shadow pass that skipped faces turned from the sun would lose it.
                obj.Transform.Rotation = Platform.Mathematics.Rotations.FromEuler(180, 0, 0);
            }
            else
            {
                r.Mesh = PrimitiveMeshes.Sphere(0.12f, 16, 12);
            }
        });
        var frame = TestWindow.Settle(host);

        var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Platform.Mathematics.Rotations.FromEuler(sunEuler)));
        // Same ray to the ground as for the box: the shadow's centre falls near x = 1.0, z = 4,
        // and its mirror at x = -1.0 stays open. The ball's shadow is small, so the sample has to
        // sit on its centre.
        var shadowCentre = position + (sun * (position.Y / -sun.Y));
        var s = camera.WorldToScreenPoint(shadowCentre);
        var o = camera.WorldToScreenPoint(shadowCentre with { X = -shadowCentre.X });
        double shaded = frame.Brightness((int)s.X, (int)s.Y, 1);
        double lit = frame.Brightness((int)o.X, (int)o.Y, 1);
        Assert.True(shaded < lit * 0.8, $"the {caster}'s shadow {shaded:F0} should be darker than open ground {lit:F0}");
    }

    // A double-sided sheet seen from behind is lit as its back: two sheets turned opposite ways, one showing its front
    // and one its back, both toward the sun behind the camera, come out alike.
    [SkippableFact]
    public void DoubleSidedSheetIsLitOnTheSideSeen()
    {
        Camera camera = null!;
        var left = new Vector3(-1.2f, 1.4f, 2f);
        var right = left with { X = 1.2f };
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(20, 0, 0));
            // Pitches of 90 and -90 degrees stand the flat sheets upright, facing opposite ways
            // along z, so the camera sees the front of one and the back of the other.
            foreach (var (at, pitch) in new[] { (left, 90f), (right, -90f) })
            {
                var r = DemoScenes.AddShape(scene, "Sheet", PrimitiveMeshes.Plane(1f, 1f),
                    new Material(new Color(0.8f, 0.8f, 0.8f)) { DoubleSided = true }, at);
                r.Transform.Rotation = Platform.Mathematics.Rotations.FromEuler(pitch, 0, 0);
                // With casting off, no sheet's shadow can enter the brightness being compared.
                r.CastShadows = false;
            }
        });
        var frame = TestWindow.Settle(host);

        var l = camera.WorldToScreenPoint(left);
        var r = camera.WorldToScreenPoint(right);
        double a = frame.Brightness((int)l.X, (int)l.Y);
        double b = frame.Brightness((int)r.X, (int)r.Y);
        // Two equally dark sheets would also pass the comparison below, so both must first be
        // bright.
        Assert.True(a > 150 && b > 150, $"both sheets face the sun: {a:F0} and {b:F0}");
        Assert.True(Math.Abs(a - b) < 0.1 * Math.Max(a, b), $"front and back should be lit alike: {a:F0} vs {b:F0}");
    }

    [SkippableFact]
    public void FogHidesFarGroundInItsColour()
    {
        Camera camera = null!;
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            // First throws when the scene has no RenderSettings, so this relies on
            // TestScenes.Ground having added one.
            var settings = scene.FindComponents<RenderSettings>().First();
            settings.FogEnabled = true;
            settings.FogColor = new Color(1f, 0f, 1f);
            // Fog builds from none to full within one unit of distance, so the two sampled ground
            // points fall clearly on either side of it instead of in a blend.
            settings.FogStart = 8f;
            settings.FogEnd = 9f;
        });
        var frame = TestWindow.Settle(host);

        var near = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        var far = camera.WorldToScreenPoint(new Vector3(0, 0, 14));
        var (nr, ng, nb, _) = frame[(int)near.X, (int)near.Y];
        var (fr, fg, fb, _) = frame[(int)far.X, (int)far.Y];
        Assert.True(ng > nr && ng > nb, $"near ground is green, saw ({nr},{ng},{nb})");
        // Magenta is high in red and blue and low in green, the opposite of the ground, so ground
        // showing through the fog would raise green past 60.
        Assert.True(fr > 200 && fb > 200 && fg < 60, $"far ground is the fog's magenta, saw ({fr},{fg},{fb})");
    }

    /// <summary>
    /// Looks for the letters' yellow around the anchor and demands none at the mirrored point, so
    /// text drawn on the wrong side fails both checks.
    /// </summary>
    [SkippableFact]
    public void WorldTextDrawsAtItsAnchor()
    {
        Camera camera = null!;
        var anchor = new Vector3(-1.2f, 1.2f, 3f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var label = scene.CreateObject("Label");
            label.Transform.Position = anchor;
            var text = label.Add<TextRenderer>();
            text.Text = "MMM";
            text.Size = 0.6f;
            text.Color = new Color(1f, 1f, 0f);
        });
        var frame = TestWindow.Settle(host);

        var at = camera.WorldToScreenPoint(anchor);
        var mirror = camera.WorldToScreenPoint(anchor with { X = -anchor.X });
        // The search covers 61 by 61 pixels, since the anchor's own pixel may fall in a gap
        // between strokes; more than 20 yellow ones count as letters.
        Assert.True(CountYellow(frame, (int)at.X, (int)at.Y, 30) > 20, $"yellow letters expected around {at}");
        Assert.Equal(0, CountYellow(frame, (int)mirror.X, (int)mirror.Y, 30));
    }

    [SkippableFact]
    public void OverlayCameraDrawsItsLayerOverTheWorld()
    {
        Camera camera = null!;
        var boxPosition = new Vector3(0, 0.5f, 4f);
        using var host = TestWindow.Open(scene =>
        {
            camera = TestScenes.Ground(scene, new Vector3(50, -30, 0));
            // A grey wall hides the box from the main camera; the overlay shows the box's layer on top.
            TestScenes.Box(scene, new Vector3(0, 1f, 2f), 2f, new Color(0.5f, 0.5f, 0.5f));
            // The wall is 2 m wide and centred at z 2, so it fills z 1 to 3 and this box at z 4
            // stands behind it.
            var box = TestScenes.Box(scene, boxPosition, 0.6f, new Color(0.9f, 0.1f, 0.1f));
            box.Owner.Layer = Platform.Scene.Layers.UI;
            // Masks hold one bit per layer. Clearing the UI bit here and setting just that bit on
            // the overlay means the red box can reach the picture through the overlay alone.
            camera.CullingMask = ~(1 << Platform.Scene.Layers.UI);
            // As a child of the main camera the overlay follows its view, which is why the box's
            // pixel is looked up through the main camera below.
            var overlayObj = scene.CreateObject("Overlay Camera", camera.Transform);
            var overlay = overlayObj.Add<Camera>();
            overlay.CullingMask = 1 << Platform.Scene.Layers.UI;
            camera.AddOverlay(overlay);
        });
        var frame = TestWindow.Settle(host);

        var at = camera.WorldToScreenPoint(boxPosition);
        var (r, g, b, _) = frame[(int)at.X, (int)at.Y];
        Assert.True(r > 120 && g < 80 && b < 80, $"the overlay's red box should show over the wall at {at}, saw ({r},{g},{b})");
    }

    /// <summary>
    /// Counts yellow pixels in a square of side 2 * radius + 1 around the centre. Coordinates are
    /// not clipped to the frame, so the centre must lie at least the radius away from its edges.
    /// </summary>
    private static int CountYellow(Hosting.FrameCapture frame, int cx, int cy, int radius)
    {
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                var (r, g, b, _) = frame[x, y];
                if (r > 180 && g > 180 && b < 90)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Draws one heap twice, first with hidden balls left out and then with all of them, and
    /// requires the two pictures to match. It runs in a tall and a wide window.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 480)]
    public void AHeapOfBallsLooksTheSameWithItsHiddenBallsLeftOut(int width, int height)
    {
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            // Two colours of ball heaped before the camera: a ball wrongly left out shows as the other colour or
            // as ground.
            var ball = PrimitiveMeshes.Sphere(0.2f);
            var red = new Material(new Color(0.9f, 0.15f, 0.1f));
            var blue = new Material(new Color(0.1f, 0.3f, 0.9f));
            // A fixed seed gives the same heap on each run, so the counts below stay comparable
            // between runs.
            var rnd = new Random(7);
            for (int i = 0; i < 240; i++)
            {
                // Spreads the centres over x -1.1 to 1.1, y 0.2 to 1.4 and z -1 to 0.6, tight
                // enough for many balls to cover others.
                var at = new Vector3((rnd.NextSingle() - 0.5f) * 2.2f, 0.2f + (rnd.NextSingle() * 1.2f), (rnd.NextSingle() * 1.6f) - 1f);
                DemoScenes.AddShape(scene, "Ball", ball, i % 2 == 0 ? red : blue, at);
            }
        }, width, height);
        var renderer = host.Renderer!;
        var shown = TestWindow.Settle(host);
        // Both counters describe the latest frame, so they are read before the switch is turned
        // off and another frame replaces them.
        int hidden = renderer.Stats.HiddenCopies;
        int cut = renderer.LastCutCopies;
        renderer.LeaveOutHiddenCopies = false;
        var all = TestWindow.Settle(host, 1);

        // Guards against an empty success: if nothing had been left out, the two frames would
        // match without testing anything.
        Assert.True(hidden >= 30, $"only {hidden} of 240 balls were found hidden");
        // Balls partly behind nearer ones have that side cut off: that must not show either.
        Assert.True(cut >= 30, $"only {cut} of 240 balls had a hidden side cut off");
        // Zero in both counters confirms that the second frame really was drawn with the shortcut
        // off.
        Assert.Equal(0, renderer.LastCutCopies);
        Assert.Equal(0, renderer.Stats.HiddenCopies);
        int differing = 0;
        for (int i = 0; i < shown.Rgba.Length; i++)
        {
            // Compares the frames value by value, not pixel by pixel, so one wrong pixel can count
            // several times. A difference of up to 2 is let through as rounding.
            if (Math.Abs(shown.Rgba[i] - all.Rgba[i]) > 2)
            {
                differing++;
            }
        }

        Assert.True(differing == 0, $"{differing} colour values differ once the {hidden} hidden balls are drawn as well");
    }

    /// <summary>
    /// Draws a still scene with the shadow map reads left out where the renderer judges them
    /// needless, then with all of them made, and compares the two frames.
    /// </summary>
    [SkippableFact]
    public void ThingsWhereNoShadowCanFallLookTheSameWithoutReadingTheSunsMap()
    {
        using var host = TestWindow.Open(scene =>
        {
            DemoScenes.AddCameraAndSun(scene, TestScenes.CameraPosition, TestScenes.LookAt, new Vector3(50, -30, 0));
            var ground = DemoScenes.AddShape(scene, "Ground", PrimitiveMeshes.Plane(80, 80, 4, 4), new Material(new Color(0.4f, 0.7f, 0.3f)), Vector3.Zero);
            ground.ShadowBaked = true;
            // One moving caster; still things beside it (shadows baked) take its shadow or lie far from it. A
            // receiver wrongly drawn without the map loses the shadow on it, or its highlight's shadowed share.
            TestScenes.Box(scene, new Vector3(0f, 1f, 3f), 0.8f, new Color(0.9f, 0.2f, 0.1f));
            var shiny = new Material(new Color(0.85f, 0.85f, 0.9f)) { Shininess = 0.6f };
            var glass = new Material(new Color(0.5f, 0.8f, 1f, 0.4f)) { Transparent = true, DoubleSided = true, Shininess = 0.9f };
            // Holds the same values as the shiny material but is a separate object, so the two far
            // balls form a batch apart from the ball beside the box.
            var farShiny = new Material(new Color(0.85f, 0.85f, 0.9f)) { Shininess = 0.6f };
            var ball = PrimitiveMeshes.Sphere(0.35f);
            foreach (var (at, material) in new[]
            {
                (new Vector3(0.6f, 0.35f, 3.9f), shiny), (new Vector3(-0.5f, 0.35f, 4.1f), glass),
                (new Vector3(-2.6f, 0.6f, 8f), farShiny), (new Vector3(2.8f, 0.6f, 9f), farShiny), (new Vector3(2.2f, 0.8f, 5f), glass),
            })
            {
                var still = DemoScenes.AddShape(scene, "Still", ball, material, at);
                still.ShadowBaked = true;
            }
        });
        var renderer = host.Renderer!;
        var left = TestWindow.Settle(host);
        // Read before the switch changes, because the next frame overwrites it.
        int unshadowed = renderer.LastUnshadowedDraws;
        renderer.LeaveOutUnshadowedReads = false;
        var all = TestWindow.Settle(host, 1);

        int differing = 0;
        for (int i = 0; i < left.Rgba.Length; i++)
        {
            // No tolerance here, unlike the heap of balls: a shadow lookup that finds no shadow
            // must leave the colour exactly the same.
            differing += left.Rgba[i] != all.Rgba[i] ? 1 : 0;
        }

        Assert.True(differing == 0, $"{differing} colour values differ once everything reads the sun's map");

        // The far shiny balls (one batch) and the far pane go without; the ground and the balls by the box keep it.
        Assert.Equal(2, unshadowed);
        // Zero shows that the comparison frame did read the map for all its draws; otherwise the
        // match above would prove nothing.
        Assert.Equal(0, renderer.LastUnshadowedDraws);
    }

    [SkippableTheory]
    // Balls about 5 pixels across far down the view, and about 55 near it.
    [InlineData(16f, true)]
    [InlineData(1.5f, false)]
    public void ACrowdOfSmallBallsIsCutCoarserThanOneBallAlone(float distance, bool coarser)
    {
        // Opens a window of its own for each count and closes it on return, so the lone ball and
        // the crowd never share a scene. No ground is added, as its triangles would upset the
        // comparison of 20 balls with one.
        int Triangles(int balls)
        {
            using var host = TestWindow.Open(scene =>
            {
                DemoScenes.AddCameraAndSun(scene, Vector3.Zero, Vector3.UnitZ, new Vector3(50, -30, 0));
                var ball = PrimitiveMeshes.Sphere(0.1f, 24, 16);
                // Four abreast in rows facing the camera, none behind another.
                float step = 0.15f * distance;
                // Spacing grows with distance, 2.4 m at 16 and 0.225 m at 1.5, so the grid takes
                // up the same part of the view in both cases and just the size of the balls
                // changes.
                for (int i = 0; i < balls; i++)
                {
                    // Integer division picks the row and the remainder the column: ball 0 sits at
                    // (-1.5, -2) steps and ball 19 at (1.5, 2), giving five rows of four centred
                    // on the view.
                    var at = new Vector3(((i % 4) - 1.5f) * step, ((i / 4) - 2f) * step, distance);
                    DemoScenes.AddShape(scene, "Ball", ball, new Material(new Color(0.9f, 0.9f, 0.9f)), at);
                }
            });
            TestWindow.Settle(host);
            return host.Renderer!.Stats.Triangles;
        }

        int alone = Triangles(1);
        int crowd = Triangles(20);
        // If the crowd were cut like a lone ball, it would have exactly 20 times its triangles;
        // 100 alone would make 2000. Fewer than that means coarser balls.
        Assert.Equal(coarser, crowd < 20 * alone);
        // For the near crowd, the check above already rules out fewer than 20 times, so the two
        // together demand exactly 20 times.
        Assert.True(crowd <= 20 * alone);
    }
}
