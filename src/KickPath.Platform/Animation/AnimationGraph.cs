namespace KickPath.Platform.Animation;

/// <summary>
/// What an animation controller plays: parameters, and layers of states with their clips, hooks and transitions.
/// Shared by every controller that uses it; each controller keeps its own parameter values, times and hook instances.
/// Read from JSON marked <c>"kind": "animationGraph"</c>.
/// </summary>
public sealed class AnimationGraph
{
    /// <summary>The "kind" of graph files.</summary>
    public const string JsonKind = "animationGraph";

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    internal AnimationGraph(string name, IReadOnlyList<GraphParameter> parameters, IReadOnlyList<GraphLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Count; i++)
        {
            _parameterIndex.TryAdd(parameters[i].Name, i);
        }
    }

    /// <summary>The asset path it was read from.</summary>
    public string Name { get; }

    public IReadOnlyList<GraphParameter> Parameters { get; }

    public IReadOnlyList<GraphLayer> Layers { get; }

    /// <summary>The index of the parameter called <paramref name="name"/>, or -1.</summary>
    public int ParameterIndex(string name) => name is not null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => Name;
}
