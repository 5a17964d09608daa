using System.Globalization;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The level catalogue and loader. Holds the levels in play order, keeps the player's progress in the persistent store,
/// and places one level at a time as its own child: the previous level goes, the level's buildings are merged into one
/// mesh, its sky and sun choices are applied and its settings are handed to the controller. After the last level the
/// game carries on with levels drawn at random from all but the last one.
/// </summary>
public sealed partial class LevelManagement : Component
{
    /// <summary>Store key of the level last selected in level-design mode.</summary>
    public const string PREFS_KEY_EDITOR_SELECTED_SCENE_INDEX = "EditorSelectedLevelIndex";

    /// <summary>Store key of the player's progress.</summary>
    public const string PREFS_KEY_LAST_PLAYED_INDEX = "LastPlayedLevelIndex";

    /// <summary>Store key of how many levels the player has passed; it only ever grows, also past the catalogue's end.</summary>
    public const string PREFS_KEY_LEVELS_PASSED = "LevelsPassed";

    /// <summary>Store key of the list index of the level passed last; the first level drawn at random after a start is another.</summary>
    public const string PREFS_KEY_LAST_PASSED_INDEX = "LastPassedLevelIndex";

    private const string SUN_TAG = "Sun";
    private const string NO_PREFAB_MESSAGE = "<color=red>There is no prefab attached!</color>";
    private const string NO_SETTINGS_MESSAGE = "ошибка - префаб уровня не содержит компонента настроек";

    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static LevelManagement? _default;

    /// <summary>The scene's global sun; set in the main scene, or found by its "Sun" tag.</summary>
    internal SceneObject? _sun;

    /// <summary>Holder of the current level's merged building mesh.</summary>
    internal SceneObject? _batchedDecorations;

    /// <summary>Level-design mode: the index asked for is placed as it is. Cleared before the first frame of play.</summary>
    public bool editorMode;

    /// <summary>List index of the level in the scene.</summary>
    public int CurrentLevelIndex;

    /// <summary>The catalogue, in play order.</summary>
    public List<Level> Levels = [];

    // True once this manager has placed a level; only then does its index stand for the player's progress.
    private bool _placedALevel;

    // The level in the scene has been passed: the progress already points past it.
    private bool _currentPassed;

    /// <summary>Becomes the instance as soon as it is built.</summary>
    public LevelManagement()
    {
        _default = this;
    }

    /// <summary>The instance built last. Never creates one.</summary>
    public static LevelManagement? Default => _default;

    /// <summary>Levels the player has passed, as stored; before the first pass that was counted, the stored progress.</summary>
    public int LevelsPassed => Math.Max(0, Scene.Store.GetInt(PREFS_KEY_LEVELS_PASSED, StoredProgress()));

    /// <summary>True once the level in the scene has been passed (the progress already points past it).</summary>
    public bool CurrentLevelPassed => _currentPassed;

    /// <summary>
    /// The number the player knows the level in the scene by: one more than the levels passed before it, so it counts on
    /// past the catalogue's end and never goes back. In level-design mode, its place in the list.
    /// </summary>
    public int LevelNumber =>
        editorMode ? CurrentLevelIndex + 1 : (_currentPassed ? LevelsPassed : LevelsPassed + 1);

    /// <summary>Places the level at <paramref name="levelIndex"/>, corrected to the player's progress.</summary>
    public void SelectLevel(int levelIndex) => SelectLevel(levelIndex, true);

    /// <summary>
    /// Places a level. With <paramref name="correction"/> the index actually placed comes from
    /// <see cref="GetCorrectedIndex"/>. A level without a template, or an index the list does not hold, leaves the scene
    /// as it is.
    /// </summary>
    public void SelectLevel(int levelIndex, bool correction)
    {
        if (correction)
        {
            levelIndex = GetCorrectedIndex(levelIndex);
        }

        if (levelIndex < 0 || levelIndex >= Levels.Count)
        {
            Scene.Log.Error($"LevelManagement: there is no level {levelIndex.ToString(CultureInfo.InvariantCulture)} " +
                $"in a list of {Levels.Count.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        var template = Levels[levelIndex]?.LevelPrefab;
        if (template is null)
        {
            Scene.Log.Error(NO_PREFAB_MESSAGE);
            var gm = GameManager.Current;
            if (gm is not null)
            {
                gm.debug_string = "no prefab for level " + levelIndex.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        var levelObject = InstantiateLevelPrefab(template);
        if (levelObject is null)
        {
            // The template could not be built (its error is in the log); the previous level has already gone.
            return;
        }

        _currentPassed = false;
        SetLevelParams(levelObject);
        CurrentLevelIndex = levelIndex;
        _placedALevel = true;
        if (editorMode)
        {
            Scene.Store.SetInt(PREFS_KEY_EDITOR_SELECTED_SCENE_INDEX, levelIndex);
        }
    }

    /// <summary>
    /// The win panel's next level: the progress moves on by one (unless the win already moved it) and the level it
    /// points at is placed.
    /// </summary>
    public void NextLevel()
    {
        LevelPassed();
        SelectLevel(CurrentLevelIndex + 1, true);
    }

    /// <summary>
    /// The level in the scene is won: outside level-design mode the progress moves on by one at once, with the count of
    /// levels passed and the index of this one, in one save, so a quit or a kill on the win screen never brings the level
    /// back. Once per placed level.
    /// </summary>
    public void LevelPassed()
    {
        if (editorMode || _currentPassed)
        {
            return;
        }

        int number = LevelNumber;
        _currentPassed = true;
        Scene.Store.SetInts(
            new(PREFS_KEY_LAST_PLAYED_INDEX, StoredProgress() + 1),
            new(PREFS_KEY_LEVELS_PASSED, number),
            new(PREFS_KEY_LAST_PASSED_INDEX, CurrentLevelIndex));
    }

    /// <summary>The level before the current one; outside level-design mode the progress decides, as for any correction.</summary>
    public void PrevLevel() => SelectLevel(CurrentLevelIndex - 1, true);

    /// <summary>
    /// The index actually placed. In level-design mode the argument when the list holds it (index 0 otherwise).
    /// In play the argument is not used: the stored progress while the list holds it, else a random level other than the
    /// last one and, when three draws allow, other than the current one.
    /// </summary>
    public int GetCorrectedIndex(int levelIndex)
    {
        int count = Levels.Count;
        if (editorMode)
        {
            return levelIndex >= 1 && levelIndex <= count - 1 ? levelIndex : 0;
        }

        int stored = StoredProgress();
        if (stored <= count - 1)
        {
            return stored;
        }

        if (count < 2)
        {
            return 0;
        }

        // Before this run placed a level, the one passed last stands for the current one: it is not drawn straight again.
        int avoid = _placedALevel ? CurrentLevelIndex : Scene.Store.GetInt(PREFS_KEY_LAST_PASSED_INDEX, CurrentLevelIndex);
        for (int i = 0; i < 3; i++)
        {
            int drawn = Scene.Random.Range(0, count - 1);
            if (drawn != avoid)
            {
                return drawn;
            }
        }

        return 0;
    }

    /// <summary>
    /// Builds a copy of the level template as this manager's child after the previous level is cleared, and merges its
    /// buildings into one mesh.
    /// </summary>
    public SceneObject? InstantiateLevelPrefab(ObjectTemplate template)
    {
        ClearChilds();
        var levelObject = Scene.Assets.Instantiate(template, Transform);
        if (levelObject is null || !Scene.App.IsPlaying)
        {
            return levelObject;
        }

        if (_batchedDecorations.IsAlive())
        {
            _batchedDecorations!.Destroy();
        }

        _batchedDecorations = null;
        MergeBuildings();
        return levelObject;
    }

    /// <summary>
    /// Puts the placed level at the manager's origin, makes sure it has settings, applies its sky and sun choices and hands
    /// the settings to the registered controller.
    /// </summary>
    public LevelSettings SetLevelParams(SceneObject levelObject)
    {
        ArgumentNullException.ThrowIfNull(levelObject);
        levelObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        levelObject.Transform.LocalRotation = System.Numerics.Quaternion.Identity;

        var settings = levelObject.Get<LevelSettings>();
        if (settings is null)
        {
            Scene.Log.Error(NO_SETTINGS_MESSAGE);
            settings = levelObject.Add<LevelSettings>();
            settings.SetDefaultValues();
        }
        else
        {
            settings.CheckData();
        }

        if (!settings.useDefaultSkybox)
        {
            SceneRenderSettings().SkyMaterial = settings.SkyboxMaterial;
        }

        if (_sun.IsNullOrDestroyed())
        {
            FindSun();
        }

        if (_sun.IsAlive())
        {
            if (!settings.useDefaultSun)
            {
                _sun!.SetActive(false);
            }
            else if (!_sun!.ActiveSelf)
            {
                _sun.SetActive(true);
            }
        }

        if (Scene.App.IsPlaying)
        {
            GameManager.Current?.LevelChanged(settings);
        }

        return settings;
    }

    /// <summary>Destroys the placed level (at the end of the frame) and the leftovers of the destruction kit.</summary>
    public void ClearChilds()
    {
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].Object.Destroy();
        }

        var fragments = Scene.FindByName("ShardfallMan");
        if (fragments is null)
        {
            return;
        }

        var kept = fragments.Transform.Children;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var child = kept[i].Object;
            if (child.Name != "Pool_Fragments" && child.Name != "Pool_Particles")
            {
                child.Destroy();
            }
        }
    }

    /// <summary>Finds the scene's global sun by its "Sun" tag.</summary>
    public void FindSun() => _sun = Scene.FindByTag(SUN_TAG);

    /// <summary>Forgets the template of one entry. Level-design tooling.</summary>
    public void clearListAtIndex(int levelIndex)
    {
        if (levelIndex >= 0 && levelIndex < Levels.Count && Levels[levelIndex] is { } level)
        {
            level.LevelPrefab = null;
        }
    }

    /// <summary>Forgets the player's progress.</summary>
    public void DeletePlayerProgression()
    {
        Scene.Store.DeleteKey(PREFS_KEY_LAST_PLAYED_INDEX);
        Scene.Store.DeleteKey(PREFS_KEY_LEVELS_PASSED);
        Scene.Store.DeleteKey(PREFS_KEY_LAST_PASSED_INDEX);
    }

    /// <summary>Runs at creation: hands itself to the registered controller, when there is one.</summary>
    protected override void OnCreated() => GameManager.Current?.AssignLevelManager(this);

    /// <summary>Runs before the first frame: play mode, then the level the progress points at.</summary>
    protected override void OnFirstFrame()
    {
        editorMode = false;
        SelectLevel(StoredProgress(), true);
    }

    /// <summary>
    /// Runs at destruction: the level in the scene is remembered as the progress unless it was passed (the progress
    /// already points past it), and this stops being the instance.
    /// </summary>
    protected override void OnDestroyed()
    {
        // A manager that never placed a level has no index of its own to keep: the stored progress stays as it was.
        if (_placedALevel && !_currentPassed)
        {
            Scene.Store.SetInt(PREFS_KEY_LAST_PLAYED_INDEX, CurrentLevelIndex);
        }

        if (_default == this)
        {
            _default = null;
        }
    }

    /// <summary>The stored progress; missing reads as 0, and a negative value (never written by the game) as 0 too.</summary>
    private int StoredProgress() => Math.Max(0, Scene.Store.GetInt(PREFS_KEY_LAST_PLAYED_INDEX, 0));

    /// <summary>The scene's render settings, made at the root when the scene has none.</summary>
    private RenderSettings SceneRenderSettings() =>
        RenderSettings.Find(Scene) ?? Scene.CreateObject("Render Settings").Add<RenderSettings>();
}
