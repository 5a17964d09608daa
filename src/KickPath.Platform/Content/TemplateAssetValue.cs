namespace KickPath.Platform.Content;

/// <summary>
/// A field that names another template. It is looked up when a copy is built, not when this template loads, so templates
/// may name each other (or themselves) freely; only nesting must not loop.
/// </summary>
internal sealed class TemplateAssetValue(AssetLoader loader, string path) : ValueRecipe
{
    /// <summary>The template's path as the field gives it.</summary>
    public string Path => path;

    public override object? Create(Scene.SceneObject? scope) => loader.Load<ObjectTemplate>(path);
}
