namespace KickPath.Platform.Content;

/// <summary>
/// A plain data class or struct of the game's own (a field's declared type, never a type content names), built fresh for
/// each copy with its members set by name.
/// </summary>
internal sealed class DataObjectValue(Type type, FieldPlan[] members) : ValueRecipe
{
    public IReadOnlyList<FieldPlan> Members => members;

    public override object? Create(Scene.SceneObject? scope)
    {
        object target = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var member in members)
        {
            member.Slot.Set(target, member.Value.Create(scope));
        }

        return target;
    }
}
