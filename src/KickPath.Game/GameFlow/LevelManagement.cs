using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The level catalogue and loader: places one level at a time and hands its settings to the controller. The catalogue,
/// stored progress and placement are filled in by the level-loading work; for now it keeps the index in the scene and
/// counts the next-level requests.
/// </summary>
public class LevelManagement : Component
{
    private static LevelManagement? _default;

    /// <summary>Becomes the instance as soon as it is built.</summary>
    public LevelManagement()
    {
        _default = this;
    }

    /// <summary>The instance built last. Never creates one.</summary>
    public static LevelManagement? Default => _default;

    /// <summary>List index of the level in the scene.</summary>
    public int CurrentLevelIndex { get; set; }

    /// <summary>How many times the next level was asked for.</summary>
    public int NextLevelCount { get; private set; }

    /// <summary>Moves on to the next level.</summary>
    public void NextLevel()
    {
        NextLevelCount++;
    }

    /// <summary>Runs at creation: hands itself to the registered controller, when there is one.</summary>
    protected override void OnCreated() => GameManager.Current?.AssignLevelManager(this);

    /// <summary>Runs at destruction: stops being the instance.</summary>
    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }
    }
}
