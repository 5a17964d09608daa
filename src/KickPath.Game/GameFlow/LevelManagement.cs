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

    /// <summary>Store key prefix of the fewest tries a level took to pass, followed by the level's template path.</summary>
    public const string PREFS_KEY_BEST_TRIES = "BestTries:";

    /// <summary>Store key prefix of a level the player skipped, followed by the level's template path.</summary>
    public const string PREFS_KEY_SKIPPED = "Skipped:";

    /// <summary>Fails in a row of the same level after which the fail screen offers to skip it.</summary>
    public const int FAILS_BEFORE_SKIP = 3;

    private const string SUN_TAG = "Sun";
    // Plain text: the log is read on a console, where colour markup would show as it is written.
    private const string NO_PREFAB_MESSAGE = "There is no prefab attached!";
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

    // The level in the scene was chosen again from the level select: winning it leaves the progress as it is.
    private bool _replaying;

    // The level a run was asked to start on, or -1.
    private int _startOn = -1;

    // The level being placed is one played again.
    private bool _placingReplay;

    // Fails in a row of the level in the scene, this run.
    private int _failsInARow;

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
        editorMode || _replaying ? CurrentLevelIndex + 1 : (_currentPassed ? LevelsPassed : LevelsPassed + 1);

    /// <summary>True while the level in the scene is one played again from the level select.</summary>
    public bool Replaying => _replaying;

    /// <summary>How many times in a row the level in the scene was lost.</summary>
    public int FailsInARow => _failsInARow;

    /// <summary>True when the fail screen offers to skip the level in the scene (never on a level played again).</summary>
    public bool CanSkip => !editorMode && !_replaying && _failsInARow >= FAILS_BEFORE_SKIP;

    /// <summary>
    /// The number of the level the main menu's PLAY goes on with: the one in the scene, or, when that one was passed or
    /// is played again, the one the progress points at.
    /// </summary>
    public int ResumeLevelNumber => _replaying || _currentPassed ? LevelsPassed + 1 : LevelNumber;

    /// <summary>
    /// The catalogue's levels the player has been through (passed, or skipped), in catalogue order: every index the
    /// progress has gone past, the whole list once the progress is past its end.
    /// </summary>
    public IReadOnlyList<int> PassedLevels()
    {
        int upTo = Math.Min(Math.Max(StoredProgress(), LevelsPassed), Levels.Count);
        var list = new List<int>(upTo);
        for (int i = 0; i < upTo; i++)
        {
            list.Add(i);
        }

        return list;
    }

    /// <summary>The fewest tries the level at <paramref name="levelIndex"/> took to pass, or 0 when none is known.</summary>
    public int BestTries(int levelIndex)
    {
        string? key = LevelKey(PREFS_KEY_BEST_TRIES, levelIndex);
        int tries = key is null ? 0 : Scene.Store.GetInt(key, 0);
        return tries > 0 ? tries : 0;
    }

    /// <summary>True when the player skipped the level at <paramref name="levelIndex"/> and has not passed it since.</summary>
    public bool WasSkipped(int levelIndex)
    {
        string? key = LevelKey(PREFS_KEY_SKIPPED, levelIndex);
        return key is not null && Scene.Store.GetInt(key, 0) == 1 && BestTries(levelIndex) == 0;
    }

    /// <summary>
    /// Plays a level the player has been through again (from the level select): it is placed as it is, and neither
    /// winning it nor quitting on it changes the progress. An index the player has not reached is refused.
    /// </summary>
    public bool ReplayLevel(int levelIndex)
    {
        if (!PassedLevels().Contains(levelIndex))
        {
            return false;
        }

        _placingReplay = true;
        try
        {
            SelectLevel(levelIndex, false);
        }
        finally
        {
            _placingReplay = false;
        }

        return _replaying && CurrentLevelIndex == levelIndex;
    }

    /// <summary>When the level in the scene is one played again or already passed, places the one the progress points at.</summary>
    public void ReturnToProgress()
    {
        if (!editorMode && _placedALevel && (_replaying || _currentPassed))
        {
            SelectLevel(StoredProgress(), true);
        }
    }

    /// <summary>
    /// Places the level in the scene afresh (the main menu from the pause); a level played again stays one, and a level
    /// already won gives way to the one the progress points at.
    /// </summary>
    public void PlaceAgain()
    {
        if (_currentPassed && !_replaying && !editorMode)
        {
            // A level won already is not the player's to play on: the one the progress points at comes instead.
            SelectLevel(StoredProgress(), true);
            return;
        }

        _placingReplay = _replaying;
        try
        {
            SelectLevel(CurrentLevelIndex, false);
        }
        finally
        {
            _placingReplay = false;
        }
    }

    /// <summary>
    /// The level in the scene was lost: counted towards the offer to skip it.
    /// </summary>
    public void LevelFailed() => _failsInARow++;

    /// <summary>
    /// The fail screen's skip: the level in the scene is marked skipped and the progress moves on past it as after a win,
    /// then the next level is placed. Does nothing until <see cref="CanSkip"/>.
    /// </summary>
    public void SkipLevel()
    {
        if (!CanSkip)
        {
            return;
        }

        string? key = LevelKey(PREFS_KEY_SKIPPED, CurrentLevelIndex);
        if (key is not null && CurrentLevelIndex < Levels.Count)
        {
            Scene.Store.SetInt(key, 1);
        }

        MoveProgressOn();
        SelectLevel(CurrentLevelIndex + 1, true);
    }

    /// <summary>Places the level at <paramref name="levelIndex"/>, corrected to the player's progress.</summary>
    public void SelectLevel(int levelIndex) => SelectLevel(levelIndex, true);

    /// <summary>
    /// Places a level. With <paramref name="correction"/> the index actually placed comes from
    /// <see cref="GetCorrectedIndex"/>. A level that cannot be placed (no template, or one that does not build) is
    /// skipped with one error line for the next level that can, so play goes on; an index the list does not hold leaves
    /// the scene as it is.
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

        // Every other level is tried once, in list order after the one asked for, so a broken catalogue cannot hang.
        for (int tried = 0; tried < Levels.Count; tried++)
        {
            int index = (levelIndex + tried) % Levels.Count;
            if (tried > 0 && !editorMode && correction && !InPlayableRange(index))
            {
                continue;
            }

            if (TryPlace(index))
            {
                if (tried > 0 && !editorMode && correction)
                {
                    KeepProgressAt(index);
                }

                return;
            }
        }

        Scene.Log.Error("LevelManagement: no level in the list could be placed");
    }

    /// <summary>Places the level at <paramref name="levelIndex"/>; false, with its error line, when it cannot be placed.</summary>
    private bool TryPlace(int levelIndex)
    {
        var template = Levels[levelIndex]?.LevelPrefab;
        if (template is null)
        {
            Scene.Log.Error(NO_PREFAB_MESSAGE);
            var gm = GameManager.Current;
            if (gm is not null)
            {
                gm.debug_string = "no prefab for level " + levelIndex.ToString(CultureInfo.InvariantCulture);
            }

            return false;
        }

        if (HoldsAMainScenePart(template))
        {
            Scene.Log.Error($"{template.File}: a level may not hold a level manager or a game controller of its own; it is skipped");
            return false;
        }

        var levelObject = InstantiateLevelPrefab(template);
        if (levelObject is null)
        {
            // The template could not be built; the loader's line says why.
            return false;
        }

        _currentPassed = false;
        _replaying = _placingReplay;
        if (levelIndex != CurrentLevelIndex || !_placedALevel)
        {
            _failsInARow = 0;
        }

        SetLevelParams(levelObject);
        CurrentLevelIndex = levelIndex;
        _placedALevel = true;
        if (editorMode)
        {
            Scene.Store.SetInt(PREFS_KEY_EDITOR_SELECTED_SCENE_INDEX, levelIndex);
        }

        return true;
    }

    /// <summary>In play past the end of the list the last level is never drawn; before the end every level is in order.</summary>
    private bool InPlayableRange(int index) => StoredProgress() <= Levels.Count - 1 || Levels.Count < 2 || index < Levels.Count - 1;

    /// <summary>
    /// After a skip in play the progress points at the level placed, so the next level follows it; a skip that wrapped
    /// round to an earlier level leaves the progress past the end, where levels are drawn at random.
    /// </summary>
    private void KeepProgressAt(int placed)
    {
        int stored = StoredProgress();
        if (stored > Levels.Count - 1)
        {
            return;
        }

        Scene.Store.SetInt(PREFS_KEY_LAST_PLAYED_INDEX, placed > stored ? placed : Levels.Count);
    }

    /// <summary>
    /// The win panel's next level: the progress moves on by one (unless the win already moved it) and the level it
    /// points at is placed.
    /// </summary>
    public void NextLevel()
    {
        if (_replaying)
        {
            // A level played again hands back to the player's own progress.
            SelectLevel(StoredProgress(), true);
            return;
        }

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

        RecordBestTries();
        if (_replaying)
        {
            _currentPassed = true;
            return;
        }

        MoveProgressOn();
    }

    // The progress goes past the level in the scene: the count of levels passed, the index and the one passed, in one save.
    private void MoveProgressOn()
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

    /// <summary>
    /// The list index of the level whose template is <paramref name="name"/> ("Levels/Level3") or named so ("Level3"),
    /// or -1.
    /// </summary>
    public int FindLevel(string name)
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            string? path = Levels[i]?.LevelPrefab?.Path;
            if (path is not null && (path == name || path.EndsWith("/" + name, StringComparison.Ordinal)))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Starts the run on the level at <paramref name="levelIndex"/> instead of the one the progress points at, played
    /// as one played again (the progress is left as it is). Asked before the first frame; an index out of the list is ignored.
    /// </summary>
    public void StartOn(int levelIndex) => _startOn = levelIndex;

    /// <summary>Runs before the first frame: play mode, then the level the progress points at.</summary>
    protected override void OnFirstFrame()
    {
        editorMode = false;
        if (_startOn >= 0 && _startOn < Levels.Count)
        {
            _placingReplay = true;
            try
            {
                SelectLevel(_startOn, false);
            }
            finally
            {
                _placingReplay = false;
            }

            if (CurrentLevelIndex == _startOn && _placedALevel)
            {
                return;
            }
        }

        SelectLevel(StoredProgress(), true);
    }

    /// <summary>
    /// Runs at destruction: the level in the scene is remembered as the progress unless it was passed (the progress
    /// already points past it), and this stops being the instance.
    /// </summary>
    protected override void OnDestroyed()
    {
        // A manager that never placed a level has no index of its own to keep: the stored progress stays as it was.
        if (_placedALevel && !_currentPassed && !_replaying)
        {
            Scene.Store.SetInt(PREFS_KEY_LAST_PLAYED_INDEX, CurrentLevelIndex);
        }

        if (_default == this)
        {
            _default = null;
        }
    }

    private void RecordBestTries()
    {
        var gm = GameManager.Current;
        string? key = LevelKey(PREFS_KEY_BEST_TRIES, CurrentLevelIndex);
        if (gm is null || key is null)
        {
            return;
        }

        int tries = Math.Max(1, gm.TriesDone);
        int best = BestTries(CurrentLevelIndex);
        if (best == 0 || tries < best)
        {
            Scene.Store.SetInt(key, tries);
        }
    }

    private string? LevelKey(string prefix, int levelIndex) =>
        levelIndex >= 0 && levelIndex < Levels.Count && Levels[levelIndex]?.LevelPrefab is { } template
            ? prefix + template.Path
            : null;

    /// <summary>The stored progress; missing reads as 0, and a negative value (never written by the game) as 0 too.</summary>
    private int StoredProgress() => Math.Max(0, Scene.Store.GetInt(PREFS_KEY_LAST_PLAYED_INDEX, 0));

    /// <summary>The scene's render settings, made at the root when the scene has none.</summary>
    private RenderSettings SceneRenderSettings() =>
        RenderSettings.Find(Scene) ?? Scene.CreateObject("Render Settings").Add<RenderSettings>();
}
