namespace KickPath.Platform.Content;

/// <summary>A value that is the same for every copy: numbers, strings, enums, vectors, colours and shared assets.</summary>
internal sealed class ConstantValue(object? value) : ValueRecipe
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(Scene.SceneObject? scope) => Value;
}
