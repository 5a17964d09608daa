using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// Settings for a whole subtree of UI: its alpha (multiplied into everything drawn below, nested groups multiplying
/// too), whether its buttons respond, and whether it stops the pointer at all. Panels fade by animating
/// <see cref="Alpha"/>. Takes effect while enabled on an active object.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of everything below, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Whether buttons below respond to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether elements below can stop the pointer; off makes the whole subtree transparent to it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>True when every enabled group on <paramref name="obj"/> and above it lets its buttons respond.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiGroup g && g.IsActiveAndEnabled && !g.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
