namespace KickPath.Platform.Scene;

/// <summary>Whole-scene look-ups, depth-first from the roots in their order.</summary>
public sealed partial class GameScene
{
    /// <summary>The first active object with this tag, or none.</summary>
    public SceneObject? FindByTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindInTree(root, o => o.Tag == tag, false);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectInTree(root, o => o.Tag == tag, false, list);
        }

        return list;
    }

    /// <summary>The first object with this name (active ones only unless <paramref name="includeInactive"/>), or none.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var root in _roots)
        {
            var found = FindInTree(root, o => o.Name == name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, or none.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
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
        foreach (var root in _roots)
        {
            if (includeInactive || root.ActiveInHierarchy)
            {
                root.FindAllInChildren(list, includeInactive);
            }
        }

        return list;
    }

    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (!obj.IsDestroyed && match(obj))
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindInTree(child.Object, match, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInTree(SceneObject obj, Func<SceneObject, bool> match, bool includeInactive, List<SceneObject> into)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }

        if (!obj.IsDestroyed && match(obj))
        {
            into.Add(obj);
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectInTree(child.Object, match, includeInactive, into);
        }
    }
}
