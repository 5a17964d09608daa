using System.Numerics;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

/// <summary>Shipped levels drawn with their baked light in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BakedLightWindowTests
{
    [SkippableFact]
    public void A_baked_level_draws_the_shadow_of_its_wall_on_the_ground_from_its_lightmap()
    {
        using var w = PlayWindow.Open("Levels/CurveWall");
        w.PressPlay();
        var wall = w.Level.FindChild("Wall")!.Get<MeshRenderer>()!;
        // The wall stands still: its shadow is in the lightmap only, the sun's live map leaves it out.
        Assert.True(wall.ShadowBaked);
        Assert.NotEmpty(w.Scene.Lightmaps.Entries);
        Assert.All(w.Level.FindChild("Pitch")!.FindAllInChildren<MeshRenderer>().Where(r => r.Owner.Name.StartsWith("Stripe", StringComparison.Ordinal)),
            r => Assert.True(r.LightmapIndex >= 0, r.Owner.Name));

        // Looked at from straight above: halfway along the wall's shadow behind it (the sun comes from behind the
        // kicker), against the same stripe well to the side.
        var sun = Vector3.Normalize(Light.FindSun(w.Scene)!.Transform.Forward);
        var bounds = wall.Bounds;
        var back = new Vector3(bounds.Center.X, 0f, bounds.Center.Z + bounds.Extents.Z);
        var along = new Vector3(sun.X, 0f, sun.Z) / -sun.Y;
        var shadow = back + (along * (bounds.Size.Y * 0.5f));
        var lit = shadow + new Vector3(4.5f, 0f, 0f);
        w.Controller.PlayerController!.Owner.SetActive(false);
        var camera = w.Camera;
        camera.Owner.Get<CameraController>()!.Enabled = false;
        camera.Owner.Get<CameraBrain>()!.Enabled = false;
        var middle = (shadow + lit) * 0.5f;
        camera.Transform.Position = middle + new Vector3(0f, 10f, 0f);
        camera.Transform.LookAt(middle, Vector3.UnitZ);
        for (int i = 0; i < 3; i++)
        {
            w.Step();
        }

        var frame = w.Capture();
        var atShadow = w.ScreenOf(shadow);
        var atLit = w.ScreenOf(lit);
        double dark = frame.Brightness((int)atShadow.X, (int)atShadow.Y);
        double bright = frame.Brightness((int)atLit.X, (int)atLit.Y);
        Assert.True(dark < bright * 0.8, $"in the wall's shadow {dark:F0}, in the sun {bright:F0}");
    }
}
