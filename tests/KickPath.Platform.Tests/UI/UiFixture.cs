using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

/// <summary>A headless scene with a chosen screen size and quick builders for canvases and elements.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, RethrowFaults = true });
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public UiSystem Ui => Scene.GetSystem<UiSystem>()!;

    /// <summary>Everything every recorder heard, in order ("press A", "enter B"...).</summary>
    public List<string> Heard { get; } = [];

    public Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = Scene.CreateObject(name).Add<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with a rect transform pinned at <paramref name="anchor"/> and an image that catches the pointer.</summary>
    public RectTransform Element(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = Scene.CreateObject(name, parent.Transform);
        var rt = obj.Add<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        obj.Add<Image>();
        return rt;
    }

    /// <summary>An element filling its parent, with an image.</summary>
    public RectTransform Filling(string name, SceneObject parent)
    {
        var obj = Scene.CreateObject(name, parent.Transform);
        var rt = obj.Add<RectTransform>();
        rt.FillParent();
        obj.Add<Image>();
        return rt;
    }

    public PointerRecorder Record(SceneObject obj)
    {
        var r = obj.Add<PointerRecorder>();
        r.Heard = Heard;
        return r;
    }

    public void Tap(Vector2 at)
    {
        Host.PointerDown(at.X, at.Y);
        Host.Step();
        Host.PointerUp(at.X, at.Y);
        Host.Step();
    }

    public void Down(Vector2 at)
    {
        Host.PointerDown(at.X, at.Y);
        Host.Step();
    }

    public void Move(Vector2 at)
    {
        Host.PointerMove(at.X, at.Y);
        Host.Step();
    }

    public void Up(Vector2 at)
    {
        Host.PointerUp(at.X, at.Y);
        Host.Step();
    }

    /// <summary>The screen rectangle (left, top, right, bottom, pixels) of an unturned element.</summary>
    public static (float Left, float Top, float Right, float Bottom) ScreenBox(RectTransform rt)
    {
        var m = rt.LocalToScreen;
        var r = rt.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public void Dispose() => Host.Dispose();
}
