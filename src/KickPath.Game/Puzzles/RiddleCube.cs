using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// One of the floating letter cubes: four letters round its horizontal axis, one of them shown to the player. The ball
/// turns it a quarter turn forward, bringing the next letter round; once the word is spelled it waits, then flies up.
/// It bobs gently the whole time.
/// </summary>
public class RiddleCube : Component
{
    /// <summary>Quarter-turn speed, degrees per second.</summary>
    public const float ROTATING_SPEED = 180f;

    /// <summary>Bobbing amplitude, metres.</summary>
    public const float JUMP_ALTITUDE = 0.2f;

    /// <summary>How far the cube flies up once the word is spelled, metres.</summary>
    public const float END_HEIGHT_DELTA = 5f;

    /// <summary>Wait before the cube flies up, seconds.</summary>
    public const float END_WAIT_TIMER = 2f;

    /// <summary>Speed of the flight up, metres per second.</summary>
    private const float FLY_UP_SPEED = 15f;

    private const float FACING_TOLERANCE = 0.00001f;

    // Set by the level designer: the four letter labels, face 0 to face 3.
    internal Renderer?[] _letterRenderers = [];

    private bool _ignoreCollision;
    private bool _rotating;
    private bool _moveUp;
    private float _savedHeight;
    private float _jumpSeed;
    private float _endWaitTimer;
    private int _showingIndex;
    private Quaternion _savedRotation = Quaternion.Identity;
    private Quaternion newRot = Quaternion.Identity;
    private RiddleCubeMaster? _master;

    /// <summary>The attempt of the last hit: a ball that bounced up and lies on the cube as it turns must not turn it again.</summary>
    private int _hitAttempt = -1;

    /// <summary>Index into the word of the letter now at the front; 4 or more stores 0.</summary>
    public int showingIndex
    {
        get => _showingIndex;
        set => _showingIndex = value is >= 0 and <= 3 ? value : 0;
    }

    /// <summary>Hits are ignored (turning, or the word is spelled).</summary>
    public bool IgnoresHits => _ignoreCollision;

    /// <summary>A quarter turn is under way.</summary>
    public bool Rotating => _rotating;

    /// <summary>The cube is leaving: the word is spelled.</summary>
    public bool MovingUp => _moveUp;

    /// <summary>Height the cube bobs about, metres.</summary>
    public float RestingHeight => _savedHeight;

    /// <summary>The letter labels, face 0 to face 3.</summary>
    public IReadOnlyList<Renderer?> LetterRenderers => _letterRenderers;

    protected override void OnCreated()
    {
        _savedHeight = Transform.Position.Y;
        _savedRotation = Transform.Rotation;
        _jumpSeed = 3f * Scene.Random.Value();
    }

    /// <summary>Back to the starting pose, showing the letter at <paramref name="i_index"/> of <paramref name="c"/>, ready for hits.</summary>
    public void Prepare(RiddleCubeMaster i_master, char[] c, int i_index)
    {
        Transform.Rotation = _savedRotation;
        newRot = _savedRotation;
        _ignoreCollision = false;
        _rotating = false;
        _hitAttempt = -1;
        _showingIndex = i_index > 3 || i_index < 0 ? 0 : i_index;
        for (int k = 0; k < _letterRenderers.Length && k < RiddleCubeMaster.COUNT; k++)
        {
            if (_letterRenderers[k] is TextRenderer text && c.Length > 0)
            {
                text.Text = c[(_showingIndex + k) % RiddleCubeMaster.COUNT % c.Length].ToString();
            }
        }

        _master = i_master;
        if (_moveUp)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, _savedHeight, p.Z);
            _moveUp = false;
        }

        _endWaitTimer = 0f;
        // Back in its starting pose the letters that face the player again must show: hiding never switches one on.
        ShowAllLetters();
        OccludeTextMeshes();
    }

    private void ShowAllLetters()
    {
        foreach (var r in _letterRenderers)
        {
            if (r is not null && !r.Owner.IsDestroyed)
            {
                r.Enabled = true;
            }
        }
    }

    /// <summary>Switches off the letters on the faces turned up and down; those at the front and back stay as they are.</summary>
    public void OccludeTextMeshes()
    {
        foreach (var r in _letterRenderers)
        {
            if (r is null || r.Owner.IsDestroyed)
            {
                continue;
            }

            var rotation = r.Transform.Rotation;
            var turned = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation), rotation);
            if ((turned - Vector3.UnitZ).Length() > FACING_TOLERANCE)
            {
                r.Enabled = false;
            }
        }
    }

    /// <summary>The word is spelled: no more hits; after a wait the cube flies up.</summary>
    public void SetRiddleEnded()
    {
        _ignoreCollision = true;
        _moveUp = true;
        _endWaitTimer = END_WAIT_TIMER;
    }

    protected override void OnContactBegan(Contact contact)
    {
        var other = TriggerContacts.ObjectOf(contact.Other);
        var gm = GameManager.Current;
        if (_ignoreCollision || other is null || !other.CompareTag(Ball.TAG_NAME) || (gm is not null && gm.Attempt == _hitAttempt))
        {
            return;
        }

        _hitAttempt = gm?.Attempt ?? -1;
        TakeHit(other.Transform.Position);
    }

    /// <summary>The ball struck the cube at <paramref name="at"/>: sparkles, a knock, the turn, and the riddle told at once.</summary>
    internal void TakeHit(Vector3 at)
    {
        var gm = GameManager.Instance;
        if (gm?.EffectsMaster is { } effects && effects.IsAlive())
        {
            effects.RiddleHitEffect(at);
        }

        AudioMaster.PlayEffect(AudioEffectType.CubeRiddleHit);
        Turn();
        _master?.CubeRotated(this);
    }

    /// <summary>Starts a quarter turn forward about the cube's right axis, bringing the next letter to the front.</summary>
    private void Turn()
    {
        var q = Quaternion.CreateFromAxisAngle(Transform.Right, MathF.PI / 2f);
        newRot = Rotations.LookRotation(Vector3.Transform(Transform.Forward, q), Vector3.Transform(Transform.Up, q));
        ShowAllLetters();

        _ignoreCollision = true;
        _rotating = true;
        showingIndex = _showingIndex + 1;
    }

    protected override void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        if (_rotating)
        {
            var start = Transform.Rotation;
            Transform.Rotation = StepMath.RotateTowards(start, newRot, ROTATING_SPEED * dt);
            if (Rotations.ApproximatelyEqual(start, newRot))
            {
                _rotating = false;
                _ignoreCollision = _master is not null && _master.Completed;
                OccludeTextMeshes();
            }
        }

        var p = Transform.Position;
        if (_moveUp)
        {
            if (_endWaitTimer > 0f)
            {
                _endWaitTimer -= dt;
                return;
            }

            Transform.Position = StepMath.MoveTowards(p, new Vector3(p.X, _savedHeight + END_HEIGHT_DELTA, p.Z), FLY_UP_SPEED * dt);
        }
        else
        {
            Transform.Position = new Vector3(p.X, _savedHeight + (JUMP_ALTITUDE * MathF.Sin(_jumpSeed + Scene.Clock.Time)), p.Z);
        }
    }
}
