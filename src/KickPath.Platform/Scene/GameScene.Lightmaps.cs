using KickPath.Platform.Rendering;

namespace KickPath.Platform.Scene;

/// <summary>The scene's baked lightmaps and the notice that its content has finished loading.</summary>
public sealed partial class GameScene
{
    /// <summary>The lightmaps placed templates have merged in; renderers point into it by index.</summary>
    public SceneLightmaps Lightmaps { get; } = new();

    /// <summary>Raised once a host or the game has built a scene's content (the main template and what it places at once).</summary>
    public event Action<GameScene>? LoadFinished;

    /// <summary>Tells listeners of <see cref="LoadFinished"/> that the content is built.</summary>
    public void NotifyLoadFinished() => LoadFinished?.Invoke(this);
}
