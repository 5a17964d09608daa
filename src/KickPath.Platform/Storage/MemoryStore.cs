namespace KickPath.Platform.Storage;

/// <summary>A store that lives only as long as the run: the headless host's and the tests' choice.</summary>
public sealed class MemoryStore : PersistentStore
{
    /// <summary>How many times a change would have been saved.</summary>
    public int SaveCount { get; private set; }

    protected override void Save(IReadOnlyDictionary<string, int> values) => SaveCount++;
}
