using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// A reference to an object or component inside the same template, stored as child indices from the template's root so
/// each copy resolves it inside itself.
/// </summary>
internal sealed class ReferenceValue(int[] childPath, ReferenceTarget target, int componentIndex) : ValueRecipe
{
    public override object? Create(SceneObject? scope)
    {
        if (scope is null)
        {
            return null;
        }

        var obj = scope;
        foreach (int i in childPath)
        {
            obj = obj.Transform.GetChild(i).Object;
        }

        return target switch
        {
            ReferenceTarget.Object => obj,
            ReferenceTarget.Transform => obj.Transform,
            _ => obj.Components[componentIndex],
        };
    }
}
