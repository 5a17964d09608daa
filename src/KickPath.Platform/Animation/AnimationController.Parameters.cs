/*
 * Stores all parameters as floats in one array that follows the graph's parameter order. The
 * public setters and getters go through Find, which turns a name and kind into an index or warns,
 * while Holds and EffectiveSpeed read by an index the graph already carries. BuildParameters must
 * have filled the array before either of those runs.
 */
namespace KickPath.Platform.Animation;

/// <summary>Parameter values: one per graph parameter, set by game code and tested by transitions.</summary>
public sealed partial class AnimationController
{
    /// <summary>
    /// A bool is held as 0 or 1 and an int as its float value.
    /// </summary>
    private float[] _values = [];

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1f : 0f);

    /// <summary>
    /// Whole numbers survive the float store exactly up to 16777216 either way; 16777217 reads back
    /// as 16777216.
    /// </summary>
    public void SetInt(string name, int value) => Set(name, ParameterKind.Int, value);

    /// <summary>Sets a float parameter; non-finite values are refused.</summary>
    public void SetFloat(string name, float value)
    {
        // The old value stays. A stored NaN would make both Greater and Less conditions fail.
        if (!float.IsFinite(value))
        {
            return;
        }

        Set(name, ParameterKind.Float, value);
    }

    /// <summary>A bool parameter's value; false for an unknown name (warned once).</summary>
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0f;

    public int GetInt(string name) => (int)Get(name, ParameterKind.Int);

    public float GetFloat(string name) => Get(name, ParameterKind.Float);

    /// <summary>True when the graph has a parameter of that name and kind.</summary>
    public bool HasParameter(string name, ParameterKind kind)
    {
        // Goes to the graph directly instead of through Find, so asking about a missing parameter
        // logs no warning.
        int i = EnsureBuilt() ? _graph!.ParameterIndex(name) : -1;
        return i >= 0 && _graph!.Parameters[i].Kind == kind;
    }

    /// <summary>
    /// Replaces the array, so values set before a new build return to the graph's defaults.
    /// </summary>
    private void BuildParameters()
    {
        var parameters = _graph!.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = parameters[i].Default;
        }
    }

    private void Set(string name, ParameterKind kind, float value)
    {
        int i = Find(name, kind);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    private float Get(string name, ParameterKind kind)
    {
        int i = Find(name, kind);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// The kind must match exactly: SetInt on a float parameter warns and changes nothing, and
    /// GetInt on it returns 0.
    /// </summary>
    private int Find(string name, ParameterKind kind)
    {
        if (!EnsureBuilt())
        {
            return -1;
        }

        int i = _graph!.ParameterIndex(name);
        if (i < 0)
        {
            Warn($"param:{name}", $"{Describe()} has no parameter '{name}'");
            return -1;
        }

        if (_graph.Parameters[i].Kind != kind)
        {
            Warn($"param-kind:{name}:{kind}", $"{Describe()}: '{name}' is a {_graph.Parameters[i].Kind} parameter, not {kind}");
            return -1;
        }

        return i;
    }

    /// <summary>
    /// The limits are strict: with a threshold of 3, a value of 3 meets neither Greater nor Less.
    /// </summary>
    private bool Holds(TransitionCondition c)
    {
        float v = _values[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.True => v != 0f,
            ConditionMode.False => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equal => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }
}
