namespace KickPath.Platform.Scene;

/// <summary>Component look-ups on an object, its children and its parents.</summary>
public sealed partial class SceneObject
{
    /// <summary>The first component of type <typeparamref name="T"/> on this object (pending removals included), or none.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>The first component of a runtime type on this object, or none.</summary>
    public Component? Get(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, added to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetAll<T>()
        where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or below it, depth-first (this object first). Inactive objects
    /// are skipped unless <paramref name="includeInactive"/>; this object itself is always searched.
    /// </summary>
    public T? FindInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.Object.ActiveInHierarchy)
            {
                continue;
            }

            var found = child.Object.FindInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth-first.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        GetAll(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (includeInactive || child.ActiveInHierarchy)
            {
                child.FindAllInChildren(results, includeInactive);
            }
        }
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or above it, nearest first.</summary>
    public T? FindInParents<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Object.ActiveInHierarchy && t != Transform)
            {
                continue;
            }

            var found = t.Object.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object named <paramref name="name"/> among the direct children, or none.</summary>
    public SceneObject? FindChild(string name) => Transform.FindChild(name)?.Object;

    /// <summary>
    /// An object below this one by a path of names separated by "/" ("Body/Head"), or none.
    /// </summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = Transform;
        // Walk the path segment by segment without splitting it into new strings.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty)
            {
                continue;
            }

            t = FindChildNamed(t, part);
            if (t is null)
            {
                return null;
            }
        }

        return t.Object;
    }

    private static Transform? FindChildNamed(Transform parent, ReadOnlySpan<char> name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (name.SequenceEqual(children[i].Object.Name))
            {
                return children[i];
            }
        }

        return null;
    }
}
