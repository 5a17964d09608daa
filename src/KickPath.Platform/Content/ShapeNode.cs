namespace KickPath.Platform.Content;

/// <summary>
/// The shape a template's copy will have (names, children, component types), used while reading the template to check
/// references before anything is built.
/// </summary>
internal sealed class ShapeNode(string name)
{
    public string Name { get; set; } = name;

    public ShapeNode? Parent { get; private set; }

    public List<ShapeNode> Children { get; } = [];

    public List<Type> Components { get; } = [];

    public void AddChild(ShapeNode child)
    {
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>A deep copy, for a nested template whose shape the outer template extends.</summary>
    public ShapeNode Clone()
    {
        var copy = new ShapeNode(Name);
        copy.Components.AddRange(Components);
        foreach (var c in Children)
        {
            copy.AddChild(c.Clone());
        }

        return copy;
    }

    /// <summary>The child indices from the root down to this node.</summary>
    public int[] PathFromRoot() => PathFrom(null);

    /// <summary>The child indices from <paramref name="ancestor"/> (or the root) down to this node.</summary>
    public int[] PathFrom(ShapeNode? ancestor)
    {
        var path = new List<int>();
        for (var n = this; n.Parent is not null && n != ancestor; n = n.Parent)
        {
            path.Add(n.Parent.Children.IndexOf(n));
        }

        path.Reverse();
        return [.. path];
    }

    /// <summary>Follows names ("Body/Hand") down from this node; the first child of a name wins.</summary>
    public ShapeNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            ShapeNode? next = null;
            foreach (var c in node.Children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }
}
