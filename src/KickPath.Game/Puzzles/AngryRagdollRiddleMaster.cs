using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;
using KickPath.Platform.Content;
using KickPath.Platform.Effects;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// Angry enemies stand or appear around this object and, after a short delay, charge the kicker. The kicker answers
/// with fast kicks that follow each other, each ball flying on as a pooled copy while the next one is drawn; an enemy
/// struck hard enough falls as a ragdoll and is counted. Enough falls win the level; an enemy that reaches the kicker
/// knocks it over and loses it. The puzzle hosts its own pools of enemies and ball copies.
/// Split by concern: this file holds the state, the hooks and the pools; the charge and the kicks have files of their own.
/// </summary>
public partial class AngryRagdollRiddleMaster : RiddleMaster, IBallsCopiesHost, IEnemiesHost
{
    /// <summary>At most this many enemies are in play; a spawn beyond it waits for a fall.</summary>
    public const int MAX_ENEMIES_COUNT = 20;

    /// <summary>Copies in flight before the oldest is taken for the next kick.</summary>
    public const int ACTIVE_BALL_COPIES_LIMIT = 10;

    /// <summary>Seconds a kicked ball flies on as a copy.</summary>
    public const float COPY_LIFETIME = 3f;

    /// <summary>Particles the spawn effect emits where an enemy appears.</summary>
    public const int SPAWN_EFFECT_PARTICLES = 30;

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal int _killsToWin = 10;
    internal float _enemyRespawnTime = 1f;
    internal float _enemyMoveSpeed = 2f;
    internal float _enemyAttackRange = 2f;
    internal float _acceleration = 0.3f;
    internal float _attackTimer = 1f;
    internal float _kicksCooldown = 0.2f;
    internal ObjectTemplate? _enemyPref;
    internal float _spawnRadius = 3f;
    internal ObjectTemplate? _enemySpawnEffectPref;
#pragma warning restore CS0649

    private bool _gameStarted;
    private bool _listsPrepared;
    private bool _checkForPresettedEnemies;
    private bool _presettedEnemiesInUse;
    private bool _attackStarted;
    private bool _cameraRotation;
    private bool _gameOver;
    private float _timer;
    private int _killsCount;
    private ObjectTemplate? _ballCopyPref;
    private Transform? _targetTransform;
    private ParticleSystem? _enemySpawnEffect;
    private TextCounter? _textCounter;
    private readonly List<SceneObject> _disabledEnemiesPool = [];
    private readonly List<SceneObject> _activeBallCopies = [];
    private readonly List<SceneObject> _ballsCopiesPool = [];
    private readonly List<Enemy> _activeEnemiesList = [];
    private CameraController? _cameraController;
    private Enemy[] _presettedEnemies = [];
    private Vector3[] _presettedEnemiesPositions = [];

    /// <summary>The win came while the controller took no outcome (the wait of a miss): it is reported once it does.</summary>
    private bool _victoryPending;

    /// <summary>Enemies to bring down for the win.</summary>
    public int KillsToWin => _killsToWin;

    /// <summary>Enemies brought down in this run.</summary>
    public int KillsCount => _killsCount;

    /// <summary>The enemies act.</summary>
    public bool GameStartedFlag => _gameStarted;

    /// <summary>The attack delay has passed.</summary>
    public bool AttackStarted => _attackStarted;

    /// <summary>An enemy is kicking the kicker: no further kicks are granted.</summary>
    public bool GameOver => _gameOver;

    /// <summary>Enemies in play, in the order they came in.</summary>
    public IReadOnlyList<Enemy> ActiveEnemies => _activeEnemiesList;

    /// <summary>Inactive enemies ready for reuse.</summary>
    public IReadOnlyList<SceneObject> DisabledEnemies => _disabledEnemiesPool;

    /// <summary>Ball copies in flight, oldest first.</summary>
    public IReadOnlyList<SceneObject> ActiveBallCopies => _activeBallCopies;

    /// <summary>Inactive ball copies ready for reuse.</summary>
    public IReadOnlyList<SceneObject> BallCopiesPool => _ballsCopiesPool;

    /// <summary>The enemies placed in the level itself, found once.</summary>
    public IReadOnlyList<Enemy> PresetEnemies => _presettedEnemies;

    /// <summary>The kill counter.</summary>
    public TextCounter? KillCounter => _textCounter;

    /// <summary>The spawn effect made from its template, or none.</summary>
    public ParticleSystem? SpawnEffect => _enemySpawnEffect;

    /// <summary>Every level start: nothing acts, no falls, every enemy and copy back in its pool, the preset enemies at their spots.</summary>
    public override void RestartRiddle()
    {
        _gameStarted = false;
        _attackStarted = false;
        _cameraRotation = false;
        _gameOver = false;
        _victoryPending = false;
        _timer = _attackTimer;
        _killsCount = 0;

        if (_listsPrepared)
        {
            for (int i = 0; i < _activeEnemiesList.Count; i++)
            {
                var enemy = _activeEnemiesList[i];
                if (enemy.IsNullOrDestroyed())
                {
                    continue;
                }

                enemy.Owner.SetActive(false);
                enemy.PrepareToDisabling();
                AddOnce(_disabledEnemiesPool, enemy.Owner);
            }

            _activeEnemiesList.Clear();
            for (int i = 0; i < _activeBallCopies.Count; i++)
            {
                var copy = _activeBallCopies[i];
                if (copy.IsAlive())
                {
                    copy.SetActive(false);
                    AddOnce(_ballsCopiesPool, copy);
                }
            }

            _activeBallCopies.Clear();
            if (_enemySpawnEffect.IsAlive())
            {
                _enemySpawnEffect!.Clear();
            }

            _textCounter?.SetCount(_killsCount, false);
        }
        else
        {
            PrepareLists();
        }

        RegisterPresetEnemies();
        StopAllSequences();
    }

    /// <summary>Nothing per attempt: kicks follow each other through the puzzle's own loop.</summary>
    public override void RestartHandler()
    {
    }

    /// <summary>Play begins: the counter shows, the attack delay starts, the preset enemies are in play.</summary>
    public override void GameStarted()
    {
        _gameStarted = true;
        _textCounter?.SetActivity(true);
        _attackStarted = false;
        _timer = _attackTimer;
        RegisterPresetEnemies();
    }

    /// <summary>The counter hides for every cinematic.</summary>
    public override void OnCinematicStart() => _textCounter?.SetActivity(false);

    /// <summary>Nothing: the defeat stays where the enemies left it.</summary>
    public override void OnDefeated()
    {
    }

    /// <summary>False: at a defeat the kicker lies where it fell and the camera stays on it.</summary>
    public override bool EndCinematicAllowed() => false;

    /// <summary>True: no run-up, kicks follow each other.</summary>
    public override bool UseFastKick() => true;

    /// <summary>False: a miss gives the ordinary new attempt.</summary>
    public override bool UseSpecialRestartAction() => false;

    /// <summary>False: the defeat needs no darkening, the camera is already on the fallen kicker.</summary>
    public override bool UseDarkeningBeforeEndCinematic() => false;

    /// <summary>Keeps the camera controller; the camera stays where the charge put it.</summary>
    public override void ControlCinematicCamera(CameraController cc) => _cameraController = cc;

    /// <summary>Copies of this puzzle are not counted as balls in play: nothing to do.</summary>
    public void StopCountMe()
    {
    }

    /// <summary>A copy's flight is over: back to the pool.</summary>
    public void ReturnBallToPool(SceneObject g)
    {
        if (g.IsNullOrDestroyed() || _ballsCopiesPool.Contains(g))
        {
            return;
        }

        var position = g.Transform.Position;
        _activeBallCopies.Remove(g);
        g.SetActive(false);
        _ballsCopiesPool.Add(g);
        GameManager.Current?.EffectsMaster?.DisappearEffect(position);
    }

    /// <summary>An enemy fell: counted once, pooled, and the last fall needed wins.</summary>
    public void ReturnEnemyToPool(SceneObject g)
    {
        var enemy = g.IsAlive() ? g.Get<Enemy>() : null;
        if (enemy is null || !_activeEnemiesList.Remove(enemy))
        {
            // Not in play (already down): a second report must not count twice.
            return;
        }

        _killsCount++;
        _textCounter?.SetCount(_killsCount, false);
        AddOnce(_disabledEnemiesPool, g);
        g.SetActive(false);
        if (_killsCount >= _killsToWin)
        {
            _gameStarted = false;
            ReportVictory();
        }
    }

    /// <summary>Fallen bodies are kept under the puzzle, so they go with its level.</summary>
    public Transform GetPoolHostTransform() => Transform;

    /// <summary>Runs before the first frame: takes the kicker to charge at and makes the pools and the counter.</summary>
    protected override void OnFirstFrame()
    {
        _targetTransform = GameManager.Current?.PlayerController?.Transform;
        PrepareLists();
    }

    private void PrepareLists()
    {
        if (_listsPrepared)
        {
            return;
        }

        _ballCopyPref = BallCopy.GetPrefabLink(Scene);
        _disabledEnemiesPool.Clear();
        _activeBallCopies.Clear();
        _ballsCopiesPool.Clear();
        _activeEnemiesList.Clear();
        if (_enemySpawnEffectPref is not null)
        {
            var effect = Scene.Assets.Instantiate(_enemySpawnEffectPref, Transform);
            _enemySpawnEffect = effect?.Get<ParticleSystem>() ?? effect?.FindInChildren<ParticleSystem>();
        }

        _textCounter = TextCounter.GetInstance(Transform);
        _textCounter.SetMaxVal(_killsToWin);
        _textCounter.SetCount(_killsCount, false);
        _listsPrepared = true;
    }

    /// <summary>
    /// The enemies placed in the level: found the first time (the enemies of this level only, not those of a level
    /// on its way out), then put back in play at their spots at every later call, each exactly once.
    /// </summary>
    private void RegisterPresetEnemies()
    {
        bool firstSearch = !_checkForPresettedEnemies;
        if (firstSearch)
        {
            var found = FindLevelEnemies();
            _presettedEnemies = [.. found];
            _presettedEnemiesPositions = new Vector3[found.Count];
            for (int i = 0; i < found.Count; i++)
            {
                _presettedEnemiesPositions[i] = found[i].Transform.Position;
            }

            _presettedEnemiesInUse = found.Count > 0;
            _checkForPresettedEnemies = true;
        }

        if (!_presettedEnemiesInUse)
        {
            return;
        }

        for (int i = 0; i < _presettedEnemies.Length; i++)
        {
            var enemy = _presettedEnemies[i];
            if (enemy.IsNullOrDestroyed())
            {
                continue;
            }

            if (!_activeEnemiesList.Contains(enemy))
            {
                _activeEnemiesList.Add(enemy);
            }

            enemy.SetHost(this);
            if (!firstSearch)
            {
                _disabledEnemiesPool.Remove(enemy.Owner);
                enemy.Owner.SetActive(true);
                enemy.Transform.Position = _presettedEnemiesPositions[i];
            }
        }
    }

    private List<Enemy> FindLevelEnemies()
    {
        var level = Owner.FindInParents<LevelSettings>(includeInactive: true)?.Owner;
        var found = new List<Enemy>();
        foreach (var enemy in level is not null ? level.FindAllInChildren<Enemy>() : Scene.FindComponents<Enemy>())
        {
            if (enemy.IsActiveAndEnabled && !IsGoing(enemy.Owner))
            {
                found.Add(enemy);
            }
        }

        return found;
    }

    private void ReportVictory()
    {
        var gm = GameManager.Current;
        if (gm is null)
        {
            return;
        }

        if (gm.HandlesWinFailMessages)
        {
            gm.RiddleVictory();
        }
        else
        {
            _victoryPending = true;
        }
    }

    private static void AddOnce(List<SceneObject> list, SceneObject g)
    {
        if (!list.Contains(g))
        {
            list.Add(g);
        }
    }

    /// <summary>True when the object or one above it is on its way out at the end of this frame.</summary>
    private static bool IsGoing(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.IsDestroyPending || t.Object.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
