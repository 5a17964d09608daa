namespace KickPath.Platform.Animation;

/// <summary>
/// A layer of states, one of which plays at a time. Layer 0 is the one the game reads; later layers blend over it by
/// <see cref="Weight"/> on the values their clips animate.
/// </summary>
public sealed class GraphLayer
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    internal GraphLayer(string name, float weight, IReadOnlyList<GraphState> states, int defaultState)
    {
        Name = name;
        Weight = weight;
        States = states;
        DefaultState = defaultState;
        for (int i = 0; i < states.Count; i++)
        {
            _byName.TryAdd(states[i].Name, i);
        }
    }

    public string Name { get; }

    public float Weight { get; }

    public IReadOnlyList<GraphState> States { get; }

    /// <summary>The state the layer starts in, by index.</summary>
    public int DefaultState { get; }

    /// <summary>The index of the state called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => name is not null && _byName.TryGetValue(name, out int i) ? i : -1;
}
