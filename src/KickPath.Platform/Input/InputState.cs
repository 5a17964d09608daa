using System.Numerics;

namespace KickPath.Platform.Input;

/// <summary>What a pointer did.</summary>
public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>One pointer event at a screen position (pixels, origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// The pointer (the finger, or the mouse) and the keys, as this frame sees them. A host posts events between frames;
/// the scene takes them in at the start of each frame, so everything in one frame sees the same input.
/// Nothing here reads a device.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;

    private readonly List<PointerEvent> _posted = [];
    private readonly List<(Key Key, bool Down)> _postedKeys = [];
    private readonly List<PointerEvent> _frameEvents = [];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private Vector2 _postedPosition;

    /// <summary>The pointer's position, pixels from the top-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer is down (the finger on the screen, the button held).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer events taken in this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _frameEvents;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool IsKeyPressed(Key key) => InRange(key) && _pressed[(int)key];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyHeld(Key key) => InRange(key) && _held[(int)key];

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public bool IsKeyReleased(Key key) => InRange(key) && _released[(int)key];

    /// <summary>Host side: the pointer went down at a position.</summary>
    public void PostPointerDown(Vector2 position) => Post(PointerPhase.Down, position);

    /// <summary>Host side: the pointer moved to a position.</summary>
    public void PostPointerMove(Vector2 position)
    {
        if (position == _postedPosition && _posted.Count > 0)
        {
            return;
        }

        Post(PointerPhase.Move, position);
    }

    /// <summary>Host side: the pointer went up at a position.</summary>
    public void PostPointerUp(Vector2 position) => Post(PointerPhase.Up, position);

    /// <summary>Host side: a key went down.</summary>
    public void PostKeyDown(Key key)
    {
        if (InRange(key) && key != Key.None)
        {
            _postedKeys.Add((key, true));
        }
    }

    /// <summary>Host side: a key went up.</summary>
    public void PostKeyUp(Key key)
    {
        if (InRange(key) && key != Key.None)
        {
            _postedKeys.Add((key, false));
        }
    }

    /// <summary>Takes in what was posted since the last frame.</summary>
    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        _frameEvents.Clear();

        foreach (var e in _posted)
        {
            _frameEvents.Add(e);
            PointerPosition = e.Position;
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    PointerHeld = true;
                    PointerPressed = true;
                    break;
                case PointerPhase.Up:
                    PointerHeld = false;
                    PointerReleased = true;
                    break;
                default:
                    break;
            }
        }

        _posted.Clear();

        foreach (var (key, down) in _postedKeys)
        {
            int i = (int)key;
            if (down)
            {
                if (!_held[i])
                {
                    _pressed[i] = true;
                }

                _held[i] = true;
            }
            else
            {
                if (_held[i])
                {
                    _released[i] = true;
                }

                _held[i] = false;
            }
        }

        _postedKeys.Clear();
    }

    private void Post(PointerPhase phase, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        _postedPosition = position;
        _posted.Add(new PointerEvent(phase, position));
    }

    private static bool InRange(Key key) => (uint)key < KeyCount;
}
