using KickPath.Game.GameFlow;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// Fades a sprite in, holds it and fades it out, then removes its object; a level restart removes it at once. Built by
/// the riddles on an object named "spiritEmoji" that already carries its sprite renderer.
/// </summary>
public class SpiritEffect : Component
{
    /// <summary>Fully shown.</summary>
    public static readonly Color NORMAL_COLOR = new(1f, 1f, 1f, 1f);

    /// <summary>White, fully transparent.</summary>
    public static readonly Color INVISIBLE_COLOR = new(1f, 1f, 1f, 0f);

    /// <summary>Fade-in, seconds.</summary>
    internal float _startTime = 1f;

    /// <summary>Hold, seconds.</summary>
    internal float _existTime = 2f;

    /// <summary>Fade-out, seconds.</summary>
    internal float _disappearTime = 1f;

    /// <summary>Time within the current stage, seconds.</summary>
    private float _t;

    /// <summary>0 fading in, 1 holding, 2 fading out.</summary>
    private byte stage;

    private SpriteRenderer? _renderer;
    private GameManager? _subscribedTo;

    /// <summary>The current stage: 0 fading in, 1 holding, 2 fading out.</summary>
    public byte Stage => stage;

    /// <summary>Seconds into the current stage.</summary>
    public float StageTime => _t;

    /// <summary>Sets the three durations and starts over from the fade-in.</summary>
    public void Set(float i_start, float i_existTime, float i_disappearTime)
    {
        _startTime = i_start;
        _existTime = i_existTime;
        _disappearTime = i_disappearTime;
        _t = 0f;
        stage = 0;
    }

    /// <summary>Removes the sprite's object (a level restart clears every one at once).</summary>
    public void Clear()
    {
        if (Owner is not null && !Owner.IsDestroyed)
        {
            Owner.Destroy();
        }
    }

    /// <summary>Runs at creation: the sprite starts invisible; a level restart will clear it.</summary>
    protected override void OnCreated()
    {
        _renderer = Owner.Get<SpriteRenderer>();
        if (_renderer is not null)
        {
            _renderer.Color = INVISIBLE_COLOR;
        }

        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.levelRestartEvent += Clear;
            _subscribedTo = gm;
        }
    }

    /// <summary>Runs every frame: advances the fade; the excess of a stage counts towards the next.</summary>
    protected override void OnFrame()
    {
        _renderer ??= Owner.Get<SpriteRenderer>();
        _t += Scene.Clock.DeltaTime;
        switch (stage)
        {
            case 0:
                {
                    float k = Share(_t, _startTime);
                    Paint(Color.Lerp(INVISIBLE_COLOR, NORMAL_COLOR, k));
                    if (k >= 1f)
                    {
                        stage = 1;
                        _t -= Math.Max(_startTime, 0f);
                    }

                    break;
                }

            case 1:
                if (_t >= _existTime)
                {
                    stage = 2;
                    _t -= Math.Max(_existTime, 0f);
                }

                break;
            default:
                {
                    float k = Share(_t, _disappearTime);
                    Paint(Color.Lerp(NORMAL_COLOR, INVISIBLE_COLOR, k));
                    if (k >= 1f)
                    {
                        Clear();
                    }

                    break;
                }
        }
    }

    /// <summary>Runs at destruction: leaves the level-restart event while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm == _subscribedTo)
        {
            gm.levelRestartEvent -= Clear;
        }

        _subscribedTo = null;
    }

    /// <summary>How far through a stage of <paramref name="length"/> seconds; a stage of no length is over at once.</summary>
    private static float Share(float t, float length) => length > 0f ? MathF.Min(t / length, 1f) : 1f;

    private void Paint(Color color)
    {
        if (_renderer.IsAlive())
        {
            _renderer!.Color = color;
        }
    }
}
