using System.Numerics;

namespace KickPath.TextureGen;

/// <summary>The game's pictures: four emoji, four cheeky "you missed" faces, the target ring and particle shapes.</summary>
public static class Recipes
{
    private static readonly Vector4 Yellow = Picture.Hex("#FFD23F");
    private static readonly Vector4 Orange = Picture.Hex("#F59E0B");
    private static readonly Vector4 Outline = Picture.Hex("#5A3A12");
    private static readonly Vector4 Dark = Picture.Hex("#3B2314");
    private static readonly Vector4 Mouth = Picture.Hex("#B3261E");
    private static readonly Vector4 Tongue = Picture.Hex("#FF6F91");
    private static readonly Vector4 White = Picture.Hex("#FFFFFF");
    private static readonly Vector4 Blue = Picture.Hex("#4FC3F7");
    private static readonly Vector4 Cheek = Picture.Hex("#FF8A8A80");

    /// <summary>Relative path under content/ (without ".png") and the painter of each picture.</summary>
    public static IReadOnlyList<(string Path, Func<Picture> Make)> All { get; } =
    [
        ("Textures/em0", Happy),
        ("Textures/em1", Laughing),
        ("Textures/em2", Angry),
        ("Textures/em3", Crying),
        ("Textures/losers/loser0", Dizzy),
        ("Textures/losers/loser1", Cheeky),
        ("Textures/losers/loser2", Oops),
        ("Textures/losers/loser3", Sleepy),
        ("Textures/targetMarker", TargetRing),
        ("Textures/fxConfetti", ConfettiPiece),
        ("Textures/fxSpark", Spark),
        ("Textures/fxPuff", Puff),
        ("Textures/ballSkin", BallSkin),
        ("Textures/crowd", Crowd),
        ("Textures/buildingWindows", BuildingWindows),
        ("Textures/netWide", () => Net(24, 8)),
        ("Textures/netSide", () => Net(5, 8)),
    ];

    /// <summary>
    /// Three rows of fans for the front of a stand tier 8 m wide and 1.5 m high: the face squeezes the picture five times
    /// more across than up, so heads and shirts are painted that much taller than wide.
    /// </summary>
    private static Picture Crowd()
    {
        var p = new Picture(256);
        p.Fill(Picture.Hex("#8A94A6"), _ => -1f);
        Vector4[] shirts =
        [
            Picture.Hex("#E53935"), Picture.Hex("#1E88E5"), Picture.Hex("#FDD835"), Picture.Hex("#FFFFFF"),
            Picture.Hex("#43A047"), Picture.Hex("#FB8C00"), Picture.Hex("#1E88E5"), Picture.Hex("#E53935"),
        ];
        Vector4[] skins = [Picture.Hex("#F1C27D"), Picture.Hex("#C68642"), Picture.Hex("#FFDBAC"), Picture.Hex("#8D5524")];
        const int Across = 16;
        const int Rows = 3;
        for (int row = 0; row < Rows; row++)
        {
            // A seat row: a darker step under each row of fans.
            float top = row / (float)Rows;
            p.Fill(Picture.Hex("#6B7588"), q => MathF.Abs(q.Y - (top + 0.3f)) - 0.025f);
            for (int i = 0; i < Across; i++)
            {
                int k = (i * 5) + (row * 3);
                float cx = ((i + 0.5f + (row % 2 * 0.5f)) / Across) % 1f;
                float cy = top + 0.06f;
                p.Ellipse(cx, cy + 0.17f, 0.024f, 0.12f, shirts[k % shirts.Length]);
                p.Ellipse(cx, cy + 0.035f, 0.013f, 0.065f, skins[k % skins.Length]);
                if (k % 3 == 0)
                {
                    // A raised arm.
                    p.Line(cx + 0.02f, cy + 0.12f, cx + 0.03f, cy - 0.02f, 0.008f, skins[k % skins.Length]);
                }
            }
        }

        return p;
    }

    /// <summary>A house front: four floors of three windows with white frames under a dark red roof edge.</summary>
    private static Picture BuildingWindows()
    {
        var p = new Picture(128);
        p.Fill(Picture.Hex("#FFFFFF"), _ => -1f);
        p.Fill(Picture.Hex("#B0503C"), q => q.Y - 0.1f);
        for (int floor = 0; floor < 4; floor++)
        {
            for (int w = 0; w < 3; w++)
            {
                float cx = (w + 0.5f) / 3f;
                float cy = 0.22f + (floor * 0.2f);
                p.Fill(Picture.Hex("#F4F1EA"), q => Box(q, cx, cy, 0.11f, 0.075f));
                p.Fill(Picture.Hex("#5B8DB8"), q => Box(q, cx, cy, 0.085f, 0.06f));
                p.Fill(Picture.Hex("#9CC3E6"), q => Box(q, cx - 0.03f, cy - 0.02f, 0.03f, 0.02f));
            }
        }

        return p;
    }

    /// <summary>Net mesh: white cords on nothing, the given cells across and down.</summary>
    private static Picture Net(int across, int down)
    {
        var p = new Picture(256);
        var cord = Picture.Hex("#FFFFFF");
        p.Fill(cord, q =>
        {
            float u = q.X * across;
            float v = q.Y * down;
            float du = MathF.Abs(u - MathF.Round(u)) / across;
            float dv = MathF.Abs(v - MathF.Round(v)) / down;
            return MathF.Min(du, dv) - 0.004f;
        });
        return p;
    }

    // Signed distance to an axis-aligned box of half-size (hx, hy) about (cx, cy).
    private static float Box(Vector2 q, float cx, float cy, float hx, float hy)
    {
        var d = new Vector2(MathF.Abs(q.X - cx) - hx, MathF.Abs(q.Y - cy) - hy);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private const int Size = 128;

    /// <summary>
    /// A football's skin for the game's latitude-longitude sphere (u round from +z towards +x, v from the top pole down):
    /// white with twelve dark patches where an icosahedron's corners meet the ball, so one textured sphere looks like
    /// the stitched ball however it turns.
    /// </summary>
    private static Picture BallSkin()
    {
        var p = new Picture(256);
        p.Fill(Picture.Hex("#F7F7F2"), _ => -1f);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = Vector3.Normalize(corners[i]);
        }

        // Angles on the ball become shares of the picture: the height spans pi from pole to pole.
        const float PatchAngle = 0.36f;
        p.Fill(Picture.Hex("#1C1C24"), q =>
        {
            float polar = q.Y * MathF.PI;
            float around = q.X * MathF.Tau;
            var dir = new Vector3(MathF.Sin(polar) * MathF.Sin(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(around));
            float best = float.MaxValue;
            foreach (var c in corners)
            {
                best = MathF.Min(best, MathF.Acos(Math.Clamp(Vector3.Dot(dir, c), -1f, 1f)));
            }

            return (best - PatchAngle) / MathF.PI;
        });
        return p;
    }

    private static Picture Face(Vector4 skin)
    {
        var p = new Picture(Size);
        p.Disc(0.5f, 0.5f, 0.46f, Outline);
        p.Disc(0.5f, 0.5f, 0.43f, skin);
        p.Ellipse(0.4f, 0.3f, 0.16f, 0.09f, Picture.Hex("#FFFFFF40"));
        return p;
    }

    private static void Eyes(Picture p)
    {
        p.Ellipse(0.36f, 0.42f, 0.05f, 0.075f, Dark);
        p.Ellipse(0.64f, 0.42f, 0.05f, 0.075f, Dark);
        p.Disc(0.375f, 0.4f, 0.017f, White);
        p.Disc(0.655f, 0.4f, 0.017f, White);
    }

    private static Picture Happy()
    {
        var p = Face(Yellow);
        Eyes(p);
        p.Arc(0.5f, 0.55f, 0.2f, 20f, 160f, 0.05f, Dark);
        p.Disc(0.26f, 0.62f, 0.06f, Cheek);
        p.Disc(0.74f, 0.62f, 0.06f, Cheek);
        return p;
    }

    private static Picture Laughing()
    {
        var p = Face(Yellow);
        p.Arc(0.36f, 0.45f, 0.07f, 200f, 340f, 0.045f, Dark);
        p.Arc(0.64f, 0.45f, 0.07f, 200f, 340f, 0.045f, Dark);
        p.HalfDisc(0.5f, 0.58f, 0.22f, true, Dark);
        p.HalfDisc(0.5f, 0.58f, 0.18f, true, Mouth);
        p.Ellipse(0.5f, 0.74f, 0.1f, 0.05f, Tongue);
        p.Line(0.32f, 0.58f, 0.68f, 0.58f, 0.04f, White);
        return p;
    }

    private static Picture Angry()
    {
        var p = Face(Picture.Hex("#FF7A45"));
        p.Line(0.26f, 0.3f, 0.44f, 0.38f, 0.055f, Dark);
        p.Line(0.74f, 0.3f, 0.56f, 0.38f, 0.055f, Dark);
        p.Ellipse(0.37f, 0.46f, 0.045f, 0.055f, Dark);
        p.Ellipse(0.63f, 0.46f, 0.045f, 0.055f, Dark);
        p.Arc(0.5f, 0.8f, 0.17f, 215f, 325f, 0.055f, Dark);
        return p;
    }

    private static Picture Crying()
    {
        var p = Face(Yellow);
        Eyes(p);
        p.Arc(0.5f, 0.82f, 0.16f, 220f, 320f, 0.05f, Dark);
        p.Drop(0.3f, 0.64f, 0.055f, Blue);
        p.Drop(0.72f, 0.6f, 0.045f, Blue);
        return p;
    }

    private static Picture Dizzy()
    {
        var p = Face(Yellow);
        foreach (float cx in new[] { 0.36f, 0.64f })
        {
            p.Line(cx - 0.06f, 0.36f, cx + 0.06f, 0.48f, 0.045f, Dark);
            p.Line(cx + 0.06f, 0.36f, cx - 0.06f, 0.48f, 0.045f, Dark);
        }

        p.Ellipse(0.5f, 0.7f, 0.08f, 0.06f, Dark);
        p.Ring(0.5f, 0.12f, 0.1f, 0.03f, Picture.Hex("#FFB300"));
        return p;
    }

    private static Picture Cheeky()
    {
        var p = Face(Picture.Hex("#8BE07B"));
        p.Ellipse(0.36f, 0.42f, 0.05f, 0.075f, Dark);
        p.Arc(0.64f, 0.44f, 0.06f, 200f, 340f, 0.045f, Dark);
        p.Line(0.32f, 0.62f, 0.68f, 0.62f, 0.05f, Dark);
        p.HalfDisc(0.56f, 0.63f, 0.11f, true, Tongue);
        p.Line(0.56f, 0.65f, 0.56f, 0.72f, 0.02f, Mouth);
        return p;
    }

    private static Picture Oops()
    {
        var p = Face(Picture.Hex("#FFC0E0"));
        Eyes(p);
        p.Ellipse(0.5f, 0.7f, 0.07f, 0.09f, Dark);
        p.Ellipse(0.5f, 0.72f, 0.045f, 0.05f, Mouth);
        p.Drop(0.8f, 0.3f, 0.05f, Blue);
        return p;
    }

    private static Picture Sleepy()
    {
        var p = Face(Picture.Hex("#B39DFF"));
        p.Arc(0.36f, 0.42f, 0.065f, 20f, 160f, 0.045f, Dark);
        p.Arc(0.64f, 0.42f, 0.065f, 20f, 160f, 0.045f, Dark);
        p.Arc(0.5f, 0.6f, 0.12f, 30f, 150f, 0.045f, Dark);
        p.Line(0.72f, 0.1f, 0.86f, 0.1f, 0.03f, White);
        p.Line(0.86f, 0.1f, 0.72f, 0.22f, 0.03f, White);
        p.Line(0.72f, 0.22f, 0.86f, 0.22f, 0.03f, White);
        return p;
    }

    private static Picture TargetRing()
    {
        var p = new Picture(Size);
        p.Ring(0.5f, 0.5f, 0.4f, 0.14f, Picture.Hex("#FFFFFF40"));
        p.Ring(0.5f, 0.5f, 0.4f, 0.08f, Picture.Hex("#FFD23F"));
        p.Ring(0.5f, 0.5f, 0.4f, 0.03f, White);
        p.Ring(0.5f, 0.5f, 0.2f, 0.05f, Orange);
        p.Disc(0.5f, 0.5f, 0.06f, White);
        return p;
    }

    /// <summary>A white paper strip with crisp edges: particles tint it, and turning makes it flutter.</summary>
    private static Picture ConfettiPiece()
    {
        var p = new Picture(32);
        p.Line(0.22f, 0.5f, 0.78f, 0.5f, 0.42f, White);
        return p;
    }

    /// <summary>A four-pointed white glint with a soft core, for sparkles.</summary>
    private static Picture Spark()
    {
        var p = new Picture(64);
        p.Disc(0.5f, 0.5f, 0.22f, Picture.Hex("#FFFFFF30"));
        p.Line(0.5f, 0.08f, 0.5f, 0.92f, 0.07f, White);
        p.Line(0.08f, 0.5f, 0.92f, 0.5f, 0.07f, White);
        p.Line(0.3f, 0.3f, 0.7f, 0.7f, 0.05f, Picture.Hex("#FFFFFFB0"));
        p.Line(0.7f, 0.3f, 0.3f, 0.7f, 0.05f, Picture.Hex("#FFFFFFB0"));
        p.Disc(0.5f, 0.5f, 0.1f, White);
        return p;
    }

    /// <summary>A soft white cloud, white to its edge so it never shows a dark rim: rings of faint discs pile up
    /// towards the middle.</summary>
    private static Picture Puff()
    {
        var p = new Picture(64);
        for (int i = 0; i < 12; i++)
        {
            p.Disc(0.5f, 0.5f, 0.46f - (i * 0.035f), Picture.Hex("#FFFFFF26"));
        }

        return p;
    }
}
