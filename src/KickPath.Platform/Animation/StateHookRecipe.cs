using KickPath.Platform.Content;

namespace KickPath.Platform.Animation;

/// <summary>How to make one state hook for one controller: its registered type and the field values the file gave.</summary>
internal sealed class StateHookRecipe(Type type, FieldPlan[] fields)
{
    public Type Type { get; } = type;

    public AnimationStateHook Create()
    {
        var hook = (AnimationStateHook)Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var plan in fields)
        {
            plan.Slot.Set(hook, plan.Value.Create(null));
        }

        return hook;
    }
}
