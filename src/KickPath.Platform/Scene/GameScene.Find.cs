namespace KickPath.Platform.Scene;

/// <summary>
/// Whole-scene look-ups, depth-first from the roots in their order. Game code calls these from frame hooks, so they
/// walk by index and allocate nothing (the list-returning forms allocate only the list).
/// </summary>
public sealed partial class GameScene
{
    private enum Match
    {
        Tag,
        Name,
    }

    /// <summary>The first active object with this tag, or none.</summary>
    public SceneObject? FindByTag(string tag) => FindInRoots(Match.Tag, tag, false);

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllByTag(tag, list);
        return list;
    }

    /// <summary>Every active object with this tag, added to <paramref name="results"/>.</summary>
    public void FindAllByTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < _roots.Count; i++)
        {
            CollectInTree(_roots[i], tag, results);
        }
    }

    /// <summary>The first object with this name (active ones only unless <paramref name="includeInactive"/>), or none.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false) => FindInRoots(Match.Name, name, includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, or none.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!includeInactive && !root.ActiveInHierarchy)
            {
                continue;
            }

            var found = root.FindInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, added to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (includeInactive || root.ActiveInHierarchy)
            {
                root.FindAllInChildren(results, includeInactive);
            }
        }
    }

    private SceneObject? FindInRoots(Match match, string text, bool includeInactive)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindInTree(_roots[i], match, text, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindInTree(SceneObject obj, Match match, string text, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (!obj.IsDestroyed && (match == Match.Tag ? obj.Tag : obj.Name) == text)
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].Object, match, text, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInTree(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (!obj.IsDestroyed && obj.Tag == tag)
        {
            into.Add(obj);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectInTree(children[i].Object, tag, into);
        }
    }
}
