namespace KickPath.Platform.Storage;

/// <summary>
/// Integers kept between runs under string keys (the player's level progress). Keys that make no sense (none, empty,
/// longer than <see cref="MaxKeyLength"/>) are refused quietly: reads give the default, writes do nothing.
/// </summary>
public abstract class PersistentStore
{
    /// <summary>The longest key accepted.</summary>
    public const int MaxKeyLength = 256;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>The keys held now, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        IsUsableKey(key) && _values.TryGetValue(key, out int value) ? value : defaultValue;

    public bool HasKey(string key) => IsUsableKey(key) && _values.ContainsKey(key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it is saved at once.</summary>
    public void SetInt(string key, int value)
    {
        if (!IsUsableKey(key) || (_values.TryGetValue(key, out int old) && old == value))
        {
            return;
        }

        _values[key] = value;
        Save(_values);
    }

    /// <summary>
    /// Stores several values with one save, so a file store holds either all of them or none after a crash or a kill.
    /// Unusable keys are skipped as by <see cref="SetInt"/>.
    /// </summary>
    public void SetInts(params ReadOnlySpan<KeyValuePair<string, int>> values)
    {
        bool changed = false;
        foreach (var (key, value) in values)
        {
            if (IsUsableKey(key) && (!_values.TryGetValue(key, out int old) || old != value))
            {
                _values[key] = value;
                changed = true;
            }
        }

        if (changed)
        {
            Save(_values);
        }
    }

    /// <summary>Removes <paramref name="key"/>; absent keys are ignored.</summary>
    public void DeleteKey(string key)
    {
        if (IsUsableKey(key) && _values.Remove(key))
        {
            Save(_values);
        }
    }

    public static bool IsUsableKey(string? key) => !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength;

    /// <summary>Fills the store with values read back (by a subclass at construction).</summary>
    protected void Restore(IEnumerable<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values)
        {
            if (IsUsableKey(key))
            {
                _values[key] = value;
            }
        }
    }

    /// <summary>Saves every value after a change; must not throw.</summary>
    protected abstract void Save(IReadOnlyDictionary<string, int> values);
}
