namespace KickPath.Platform.Scene;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a transform and the components that give it behaviour.
/// An object is shown and updated only while it and every object above it are active.
/// </summary>
public sealed partial class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = Untagged;
    private int _layer;

    internal SceneObject(GameScene scene, string name, bool active)
    {
        Scene = scene;
        _name = name;
        ActiveSelf = active;
        Transform = new Transform(this);
    }

    /// <summary>The scene this object lives in.</summary>
    public GameScene Scene { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A tag that content and game code look objects up by ("Ball", "Finish", "Sun"...).</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The layer number, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer == _layer)
            {
                return;
            }

            _layer = layer;
            foreach (var c in _components)
            {
                if (c is Physics.Collider collider)
                {
                    collider.OwnerLayerChanged(layer);
                }
            }
        }
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf { get; private set; }

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object's destruction has taken effect (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the destruction takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>
    /// Activates or deactivates this object. Its subtree follows: deactivating a parent hides and stops everything below it
    /// (their own flags are kept), and activating it brings back those that are themselves active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        ActiveSelf = active;
        HierarchyChanged(was);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> and returns it.</summary>
    public T Add<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds a component of a registered component type (content names types; only the game's and the platform's own
    /// component classes are accepted).
    /// </summary>
    public Component Add(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
        {
            throw new ArgumentException($"{componentType.Name} is not a component type.", nameof(componentType));
        }

        if (componentType.IsGenericTypeDefinition || componentType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{componentType.Name} cannot be built: it has no public parameterless constructor.", nameof(componentType));
        }

        var c = (Component)Activator.CreateInstance(componentType)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// Adds an already built component. Its creation hooks run now if the object is active, else on first activation.
    /// </summary>
    public void Attach(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Owner is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; nothing can be added to it.");
        }

        component.Owner = this;
        _components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
        {
            Scene.Activate(component);
        }
    }

    /// <summary>Asks for this object and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destruction of one component, at the end of the frame; called by the scene.</summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        ActiveInHierarchy = false;
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree after its own flag or its parent changed.</summary>
    internal void HierarchyChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveSelf && (Transform.Parent is null || Transform.Parent.Object.ActiveInHierarchy);
        if (now == wasActiveInHierarchy)
        {
            return;
        }

        if (now)
        {
            PropagateActivation();
        }
        else
        {
            PropagateDeactivation();
        }
    }

    private void PropagateActivation()
    {
        ActiveInHierarchy = true;
        // Components may add or remove components while being activated: walk by index over a stable count.
        for (int i = 0; i < _components.Count; i++)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            Scene.Activate(_components[i]);
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf && !child.ActiveInHierarchy && ActiveInHierarchy)
            {
                child.PropagateActivation();
            }
        }
    }

    private void PropagateDeactivation()
    {
        ActiveInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            Scene.Deactivate(_components[i]);
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveInHierarchy)
            {
                child.PropagateDeactivation();
            }
        }
    }

    public override string ToString() => Name;
}
