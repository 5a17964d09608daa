namespace KickPath.Desktop.Tests;

/// <summary>One real window at a time: the window library holds a single window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
