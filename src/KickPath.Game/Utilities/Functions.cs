using System.Numerics;
using KickPath.Game.UI;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Utilities;

/// <summary>
/// Small queries and operations on scene objects for game content and tools. None of them keeps any state. A missing
/// object is answered with none (or an empty result) rather than an error.
/// </summary>
public static class Functions
{
    /// <summary>The names from the root down to <paramref name="go"/>, joined by "/"; a root's is its own name.</summary>
    public static string GetFullName(SceneObject? go) => GameScene.PathOf(go);

    /// <summary>
    /// The first object named <paramref name="name"/> among <paramref name="parent"/> and everything below it, inactive
    /// objects included, depth-first with <paramref name="parent"/> itself first.
    /// </summary>
    public static SceneObject? FindObject(SceneObject? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        if (parent.Name == name)
        {
            return parent;
        }

        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindObject(children[i].Object, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Switches every component of <paramref name="content"/> and of all below it on or off, inactive ones included.</summary>
    public static void SetActiveAllComponents(SceneObject? content, bool active)
    {
        if (content is null)
        {
            return;
        }

        var components = content.Components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].Enabled = active;
        }

        var children = content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetActiveAllComponents(children[i].Object, active);
        }
    }

    /// <summary>Adds <paramref name="increment"/> to the sorting order of each renderer.</summary>
    public static void ChangeLayerForAll(IEnumerable<SpriteRenderer?>? renders, int increment)
    {
        if (renders is null)
        {
            return;
        }

        foreach (var r in renders)
        {
            if (r is not null)
            {
                r.SortingOrder += increment;
            }
        }
    }

    /// <summary>Puts <paramref name="obj"/> and everything below it on <paramref name="layer"/>, depth-first.</summary>
    public static void SetLayerRecursively(SceneObject? obj, int layer)
    {
        if (obj is null)
        {
            return;
        }

        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayerRecursively(children[i].Object, layer);
        }
    }

    /// <summary>True when the renderer's world box is at least partly inside the camera's view frustum.</summary>
    public static bool IsObjectVisible(Camera? camera, Renderer? renderer) =>
        camera is not null && renderer is not null && camera.IsVisible(renderer.Bounds);

    /// <summary><paramref name="obj"/>'s own components of type <typeparamref name="T"/>, then each child's, depth-first.</summary>
    public static List<T> GetAllComponents<T>(SceneObject? obj)
        where T : class
    {
        var list = new List<T>();
        obj?.FindAllInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Removes the entries that are none, keeping the order of the rest. Destroyed objects and components count as none:
    /// a list of references is cleaned so that nothing in it has gone away.
    /// </summary>
    public static void RemoveNull<T>(List<T>? list)
    {
        list?.RemoveAll(static x => x is null || x is SceneObject { IsDestroyed: true } || x is Component { IsDestroyed: true });
    }

    /// <summary>
    /// The entry of <paramref name="objects"/> whose world position is nearest to <paramref name="pointFrom"/>, skipping
    /// those in <paramref name="exclude"/> (and entries that are none or destroyed). Only a strictly closer entry replaces
    /// the best so far, so the first of equally near ones wins. None when nothing remains.
    /// </summary>
    public static Transform? FindNearest(Vector3 pointFrom, IReadOnlyList<Transform?>? objects, Transform[]? exclude = null) =>
        Nearest(pointFrom, objects, exclude, null);

    /// <summary>As the 3D search, from (x, y, 0).</summary>
    public static Transform? FindNearest(Vector2 pointFrom, IReadOnlyList<Transform?>? objects, Transform[]? exclude = null) =>
        Nearest(new Vector3(pointFrom, 0f), objects, exclude, null);

    /// <summary>The entry nearest to <paramref name="obj"/>, which itself is never the answer.</summary>
    public static Transform? FindNearest(Transform? obj, IReadOnlyList<Transform?>? objects, Transform[]? exclude = null) =>
        obj is null ? null : Nearest(obj.Position, objects, exclude, obj);

    /// <summary>
    /// The entry nearest to <paramref name="obj"/>, or none when it lies farther than <paramref name="maxSearchDistance"/>
    /// from <paramref name="obj"/> measured on x and y only.
    /// </summary>
    public static Transform? FindNearest(Transform? obj, IReadOnlyList<Transform?>? objects, float maxSearchDistance, Transform[]? exclude = null)
    {
        var nearest = FindNearest(obj, objects, exclude);
        if (nearest is null || obj is null)
        {
            return null;
        }

        var d = nearest.Position - obj.Position;
        float planar = new Vector2(d.X, d.Y).Length();
        return planar > maxSearchDistance ? null : nearest;
    }

    /// <summary>
    /// The component of <paramref name="objects"/> whose object is nearest to <paramref name="obj"/>, skipping the objects
    /// of <paramref name="exclude"/> and <paramref name="obj"/> itself; the first of equally near ones wins.
    /// </summary>
    public static T? FindNearest<T>(Transform? obj, IReadOnlyList<T?>? objects, Component[]? exclude = null)
        where T : Component
    {
        if (obj is null || objects is null)
        {
            return null;
        }

        var from = obj.Position;
        T? best = null;
        float bestDistance = 0f;
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i];
            if (c is null || c.IsDestroyed || c.Owner is null || c.Owner.IsDestroyed)
            {
                continue;
            }

            var t = c.Transform;
            if (t == obj || IsExcluded(t, exclude))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(t.Position, from);
            if (best is null || d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// Adds to <paramref name="statesMap"/> a state under <paramref name="stateId"/> that runs <paramref name="onStart"/>
    /// when entered and <paramref name="onEnd"/> (with the id being entered) when left. An id can be added once: adding it
    /// again throws, as the map refuses a duplicate key.
    /// </summary>
    public static void AddState(Dictionary<int, StateDefault> statesMap, int stateId, Action onStart, Action<int> onEnd)
    {
        ArgumentNullException.ThrowIfNull(statesMap);
        var state = new StateDefault();
        state.ReplaceHandlers(onStart, onEnd);
        statesMap.Add(stateId, state);
    }

    private static Transform? Nearest(Vector3 pointFrom, IReadOnlyList<Transform?>? objects, Transform[]? exclude, Transform? self)
    {
        if (objects is null)
        {
            return null;
        }

        Transform? best = null;
        float bestDistance = 0f;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            if (t is null || t.Object.IsDestroyed || t == self || IsExcluded(t, exclude))
            {
                continue;
            }

            // Squared distances order the same as distances; only a strictly closer one takes over.
            float d = Vector3.DistanceSquared(t.Position, pointFrom);
            if (best is null || d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }

        return best;
    }

    private static bool IsExcluded(Transform t, Transform[]? exclude) => exclude is not null && Array.IndexOf(exclude, t) >= 0;

    private static bool IsExcluded(Transform t, Component[]? exclude)
    {
        if (exclude is null)
        {
            return false;
        }

        for (int i = 0; i < exclude.Length; i++)
        {
            var e = exclude[i];
            if (e is not null && e.Owner is not null && e.Transform == t)
            {
                return true;
            }
        }

        return false;
    }
}
