namespace KickPath.Platform.Content;

/// <summary>
/// A field value read from content, ready to be made for one copy: constants are shared, collections and data objects
/// are built fresh for each copy, references resolve inside the copy being built.
/// </summary>
internal abstract class ValueRecipe
{
    /// <summary>Makes the value for one copy; <paramref name="scope"/> is the copy's root (none outside templates).</summary>
    public abstract object? Create(Scene.SceneObject? scope);
}
