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

    /// <summary>
    /// Destroys at once what was asked for. Destroyed-hooks may ask for more, components or objects; that is done in the
    /// same call, so nothing asked for in a frame outlives it.
    /// </summary>
    internal void ProcessDestruction()
    {
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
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
    }

    private void DisableSubtree(SceneObject obj)
    {
        // By index: a disabled-hook may add components or children.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].StopAllSequences();
            Deactivate(comps[i]);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DisableSubtree(children[i].Object);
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
                ReportSystemFault(s, "object destroyed", ex);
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

        ForgetFaults(c);
    }
}
