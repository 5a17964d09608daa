/*
 * Exercises how the brain on the real camera picks one of the enabled virtual cameras and moves
 * the real camera to match it. Each test creates or changes virtual cameras, steps the host so
 * that the brain runs, then reads the live camera and the real camera's pose. The first live
 * camera is taken over at once; a later switch blends position and field of view unless a cut was
 * asked for beforehand.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Rendering;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var obj = _host.Scene.CreateObject("Main Camera");
        _camera = obj.Add<Camera>();
        _brain = obj.Add<CameraBrain>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HighestPriorityWinsAndTheNewestBreaksTies()
    {
        var a = Virtual("A", new Vector3(1, 0, 0), priority: 10);
        var b = Virtual("B", new Vector3(2, 0, 0), priority: 20);
        var c = Virtual("C", new Vector3(3, 0, 0), priority: 20);
        _host.Step();
        Assert.Same(c, _brain.LiveCamera);
        // Enabling it again makes B the newest of the two at priority 20, although C was created
        // later.
        b.Enabled = false;
        b.Enabled = true;
        _host.Step();
        Assert.Same(b, _brain.LiveCamera);
        b.Enabled = false;
        c.Owner.Destroy();
        _host.Step(2);
        Assert.Same(a, _brain.LiveCamera);
    }

    [Fact]
    public void FirstLiveCameraIsCutToAndASwitchBlendsEasedOverHalfASecond()
    {
        var a = Virtual("A", new Vector3(0, 0, 0), priority: 10, fov: 40);
        _host.Step();
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);
        Assert.Equal(40f, _camera.FieldOfView, 3);

        var b = Virtual("B", new Vector3(10, 0, 0), priority: 20, fov: 80);
        _host.Step(0.05f); // the switch is seen; the blend starts from where the camera is
        Assert.True(_brain.IsBlending);
        // Five steps of 0.05 s are 0.25 s of the 0.5 s blend, as the step that saw the switch
        // added no time: X is 5 of 10, and the field of view 60, midway from 40 to 80.
        _host.Step(5, 0.05f);
        // Halfway through an ease in-out blend is halfway along.
        Assert.Equal(5f, _camera.Transform.Position.X, 2);
        Assert.Equal(60f, _camera.FieldOfView, 1);
        // Now at 0.35 s, or 70 percent: a linear blend would stand at 7, so passing 7.5 shows the
        // easing.
        _host.Step(2, 0.05f);
        Assert.True(_camera.Transform.Position.X > 7.5f, "the middle of the blend moves fastest");
        _host.Step(3, 0.05f);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _camera.Transform.Position.X, 4);
        Assert.Equal(80f, _camera.FieldOfView, 3);

        // The live camera moving is followed at once.
        b.Transform.Position = new Vector3(10, 5, 0);
        _host.Step();
        Assert.Equal(5f, _camera.Transform.Position.Y, 4);
        _ = a;
    }

    [Fact]
    public void WithNoVirtualCameraTheRealCameraIsLeftAlone()
    {
        var a = Virtual("A", new Vector3(3, 0, 0), priority: 10);
        _host.Step();
        a.Enabled = false;
        // With A disabled nothing is live, so the brain must not write over a position set by
        // code.
        _camera.Transform.Position = new Vector3(-7, 1, 2);
        _host.Step(5);
        Assert.Null(_brain.LiveCamera);
        Assert.Equal(new Vector3(-7, 1, 2), _camera.Transform.Position);

        // Coming back blends from where code left the camera.
        a.Enabled = true;
        _host.Step();
        Assert.True(_brain.IsBlending);
        // On its way from -7 to 3 an early blend is still below zero, where a cut would already
        // show 3.
        Assert.True(_camera.Transform.Position.X < 0f);
    }

    [Fact]
    public void ACutSkipsTheBlend()
    {
        Virtual("A", new Vector3(0, 0, 0), priority: 10);
        _host.Step();
        Virtual("B", new Vector3(4, 0, 0), priority: 20);
        // Asked for before the step in which the brain first sees B win; without it that step
        // would begin a blend.
        _brain.CutToNext();
        _host.Step();
        Assert.False(_brain.IsBlending);
        Assert.Equal(4f, _camera.Transform.Position.X, 4);
    }

    private VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 60f)
    {
        SceneObject obj = _host.Scene.CreateObject(name);
        obj.Transform.Position = position;
        var v = obj.Add<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }
}
