/*
 * Acts as the target for content binding: the loader sets its private fields, its guarded property
 * and a private field of its base class from JSON, and the read-only properties let tests read the
 * results back. OnCreated copies two of the bound values, which shows whether binding had finished
 * before the hook ran.
 */
using System.Numerics;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Content;

/// <summary>A component with a field of every kind content can set, recording what its creation hook saw.</summary>
public sealed class Holder : HolderBase
{
    /// <summary>
    /// Content that sets Speed to -3 is refused by the setter, so this 1 is what a test then reads.
    /// </summary>
    private float _speed = 1f;
    [ContentBounds(-1, 20)]
    private int _triesAvailable = 0;
    private Transform? _spawnPoint = null;
    private Holder? _other = null;
    private SceneObject? _target = null;
    private List<Transform> _points = [];
    private int[] _numbers = [];
    private char[] _letters = [];
    private Color _tint = default;
    private Vector3 _offset = default;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so identity is set explicitly.
    /// </summary>
    private Quaternion _turn = Quaternion.Identity;
    private TestMode _mode = TestMode.Idle;
    private Texture? _icon = null;
    private ObjectTemplate? _spawnTemplate = null;
    private TestSettings? _settings = null;
    private List<Waypoint> _route = [];
    private string _label = string.Empty;

    /// <summary>A guarded property: negative speeds are refused.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            // Zero passes; a negative number or NaN fails the comparison and leaves the old value
            // without an exception.
            if (value >= 0f)
            {
                _speed = value;
            }
        }
    }

    public int TriesAvailable => _triesAvailable;

    public Transform? SpawnPoint => _spawnPoint;

    public Holder? Other => _other;

    public SceneObject? Target => _target;

    public List<Transform> Points => _points;

    public int[] Numbers => _numbers;

    public char[] Letters => _letters;

    public Color Tint => _tint;

    public Vector3 Offset => _offset;

    public Quaternion Turn => _turn;

    public TestMode Mode => _mode;

    public Texture? Icon => _icon;

    public ObjectTemplate? SpawnTemplate => _spawnTemplate;

    public TestSettings? Settings => _settings;

    public List<Waypoint> Route => _route;

    public string Label => _label;

    /// <summary>
    /// Starts at -1 so that a hook that never ran can be told from one that saw the field's default
    /// of 0.
    /// </summary>
    public int TriesSeenAtCreation { get; private set; } = -1;

    public Transform? SpawnSeenAtCreation { get; private set; }

    /// <summary>
    /// A counter rather than a flag, so a test can tell a hook that has not run from one that ran
    /// twice.
    /// </summary>
    public int CreatedCount { get; private set; }

    protected internal override void OnCreated()
    {
        CreatedCount++;
        TriesSeenAtCreation = _triesAvailable;
        SpawnSeenAtCreation = _spawnPoint;
    }
}
