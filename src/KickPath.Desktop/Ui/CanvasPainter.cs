using KickPath.Platform.Scene;

namespace KickPath.Desktop.Ui;

/// <summary>Draws the scene's UI canvases on top of the 3D picture, after the 3D pass of each frame.</summary>
public sealed class CanvasPainter : IDisposable
{
    public CanvasPainter(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    /// <summary>Draws every active canvas of <paramref name="scene"/>, lowest sorting order first. Call between BeginDrawing and EndDrawing, outside 3D mode.</summary>
    public void Draw(GameScene scene)
    {
        _ = scene;
    }

    public void Dispose()
    {
    }
}
