namespace KickPath.Platform.Content;

/// <summary>One field or property to write on a built component, with the place in the file it came from.</summary>
internal sealed record FieldPlan(MemberSlot Slot, ValueRecipe Value, string Place);
