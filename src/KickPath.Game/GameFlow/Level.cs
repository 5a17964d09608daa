using KickPath.Platform.Content;

namespace KickPath.Game.GameFlow;

/// <summary>One entry of the level catalogue: the level's object template, which may be missing.</summary>
public sealed class Level
{
    /// <summary>The level's object template; none when the entry has no template.</summary>
    public ObjectTemplate? LevelPrefab;
}
