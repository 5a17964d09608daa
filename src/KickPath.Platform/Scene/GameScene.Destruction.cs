namespace KickPath.Platform.Scene;

/// <summary>Destruction takes effect at the end of the frame it was asked in.</summary>
public sealed partial class GameScene
{
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];

    /// <summary>Objects destroyed so far (a running count, for tests and diagnostics).</summary>
    public long DestroyedObjectCount { get; private set; }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        _destroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending)
        {
            return;
        }

        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys at once what was asked for. Destroyed-hooks may ask for more; that is done in the same call.</summary>
    internal void ProcessDestruction()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            DestroyComponent(c);
            c.Owner.RemoveComponent(c);
        }

        _destroyComponents.Clear();

        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var obj = _destroyObjects[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            // Disabled-hooks for the whole subtree first, then destroyed-hooks, children after parents.
            DisableSubtree(obj);
            DestroySubtree(obj);
            obj.Transform.DetachForDestruction();
        }

        _destroyObjects.Clear();
    }

    private void DisableSubtree(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            c.StopAllSequences();
            Deactivate(c);
        }

        foreach (var child in obj.Transform.Children)
        {
            DisableSubtree(child.Object);
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.OnObjectDestroyed(obj);
            }
            catch (Exception ex)
            {
                ReportFault(s, "object destroyed", ex);
            }
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            DestroyComponent(comps[i]);
        }

        obj.MarkDestroyed();
        DestroyedObjectCount++;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].Object);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllSequences();
        Deactivate(c);
        c.IsDestroyed = true;
        c.DestroyPending = false;
        Unregister(c);
        if (c.CreatedCalled)
        {
            Invoke(c, "destroyed", static x => x.OnDestroyed());
        }
    }
}
