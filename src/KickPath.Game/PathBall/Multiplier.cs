using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A level's host of ball copies. Gates ask it to change the number of balls in play; it takes copies from its pool
/// and sets them in rings around the ball, or sends copies back. It counts the copies still in play, and the
/// controller waits for them before it accepts a miss. Its rotation sets the plane of the rings.
/// </summary>
public partial class Multiplier : Component, IBallsCopiesHost
{
    /// <summary>The largest number of balls (the ball and its copies) a gate can produce.</summary>
    public const int MAX_BALLS = 300;

    /// <summary>Copies made before the first frame.</summary>
    public const int WARM_POOL_SIZE = 10;

    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static Multiplier? _current;

    private readonly List<SceneObject> addedBalls = new(MAX_BALLS);
    private readonly List<SceneObject> ballsPool = new(MAX_BALLS);
    private int ballsPoolCount;
    private int _multiplierStep;
    private ObjectTemplate? _ballCopyPref;
    private Ball? _ball;
    private bool _missingTemplateLogged;

    /// <summary>The level's multiplier host, or none. Never creates one.</summary>
    public static Multiplier? Current => _current.IsAlive() && _current!.Scene == GameScene.Current ? _current : null;

    /// <summary>Copies in play that are not yet counted.</summary>
    public int unstoppedBallsCount { get; set; }

    /// <summary>How many new attempts the host has seen.</summary>
    public int RestartCount { get; private set; }

    /// <summary>Gates applied in this attempt.</summary>
    public int MultiplierStep => _multiplierStep;

    /// <summary>Copies in play, oldest first.</summary>
    public IReadOnlyList<SceneObject> AddedBalls => addedBalls;

    /// <summary>Inactive copies ready for reuse.</summary>
    public int PoolCount => ballsPoolCount;

    /// <summary>Balls in play: the ball and its copies.</summary>
    public int BallsInPlay => addedBalls.Count + 1;

    /// <summary>Copies made from the template so far (warm-up and whenever the pool ran dry).</summary>
    public int CopiesMade { get; private set; }

    /// <summary>On every new attempt: all copies go back to the pool.</summary>
    public void RestartHandler()
    {
        RestartCount++;
        DisableAddBalls();
        _multiplierStep = 0;
    }

    /// <summary>
    /// Every copy in play goes back to the pool, inactive, without a miss report or a per-copy count; no copy is
    /// left counting.
    /// </summary>
    public void DisableAddBalls()
    {
        for (int i = 0; i < addedBalls.Count; i++)
        {
            var g = addedBalls[i];
            if (g.IsAlive())
            {
                g.SetActive(false);
                ballsPool.Add(g);
            }
        }

        addedBalls.Clear();
        ballsPoolCount = ballsPool.Count;
        unstoppedBallsCount = 0;
    }

    /// <summary>A copy from the pool, activated; a new one from the template when the pool is empty.</summary>
    public SceneObject? GetBall()
    {
        while (ballsPoolCount >= 1 && ballsPool.Count > 0)
        {
            var g = ballsPool[^1];
            ballsPool.RemoveAt(ballsPool.Count - 1);
            ballsPoolCount--;
            if (g.IsAlive())
            {
                g.SetActive(true);
                return g;
            }
        }

        ballsPoolCount = ballsPool.Count;
        return MakeCopy();
    }

    /// <summary>Takes the copy <paramref name="g"/> back; the last copy out of play reports a miss.</summary>
    public void ReturnBallToPool(SceneObject g)
    {
        if (g is null || ballsPool.Contains(g))
        {
            return;
        }

        addedBalls.Remove(g);
        ballsPool.Add(g);
        ballsPoolCount++;
        var position = g.Transform.Position;
        var copy = g.Get<BallCopy>();
        g.SetActive(false);
        // A copy of an earlier attempt or level (there until the end of the frame it goes in) is only put away: it
        // neither counts nor ends the attempt in play.
        bool current = copy is null || copy.InCurrentAttempt;
        if (current && (copy is null || !copy.Counted))
        {
            unstoppedBallsCount--;
        }

        var gm = GameManager.Current;
        if (current && addedBalls.Count == 0 && gm is not null)
        {
            gm.BallMissed(0f, false);
        }

        gm?.EffectsMaster?.DisappearEffect(position);
    }

    /// <summary>A copy stopped counting as a ball in play; the last one reports a miss.</summary>
    public void StopCountMe()
    {
        int before = unstoppedBallsCount;
        unstoppedBallsCount--;
        if (before == 1)
        {
            GameManager.Current?.BallMissed(0f, false);
        }
    }

    /// <summary>Runs at creation: becomes the current host and subscribes to the attempt restarts.</summary>
    protected override void OnCreated()
    {
        _current = this;
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.restartEvent += RestartHandler;
        }

        // Copies ride in a tight formation and overlap as they grow: they pass through one another.
        Scene.Physics.Collisions.SetCollides(Layers.BallCopy, Layers.BallCopy, false);
    }

    /// <summary>Runs before the first frame: takes the ball and the copy template and fills the pool.</summary>
    protected override void OnFirstFrame()
    {
        _current = this;
        _ball = GameManager.Current?.ball;
        _ballCopyPref = BallCopy.GetPrefabLink(Scene);
        for (int i = 0; i < WARM_POOL_SIZE; i++)
        {
            var g = MakeCopy();
            if (g is null)
            {
                break;
            }

            g.SetActive(false);
            ballsPool.Add(g);
            ballsPoolCount++;
        }
    }

    /// <summary>Runs at destruction: unsubscribes, destroys its copies and stops being the current host.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= RestartHandler;
            DestroyAll(addedBalls);
            DestroyAll(ballsPool);
        }

        addedBalls.Clear();
        ballsPool.Clear();
        ballsPoolCount = 0;
        if (_current == this)
        {
            _current = null;
        }
    }

    private static void DestroyAll(List<SceneObject> copies)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            if (copies[i].IsAlive())
            {
                copies[i].Destroy();
            }
        }
    }

    private SceneObject? MakeCopy()
    {
        if (_ballCopyPref is null)
        {
            if (!_missingTemplateLogged)
            {
                _missingTemplateLogged = true;
                Scene.Log.Error($"{BallCopy.PREFAB_PATH} could not be loaded: gates make no copies.");
            }

            return null;
        }

        var g = Scene.Assets.Instantiate(_ballCopyPref, Owner.Transform);
        if (g is not null)
        {
            CopiesMade++;
        }

        return g;
    }
}
