using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Makes a character blink: every <see cref="frequency"/> seconds the eyelid shape (blend shape 0 of the face's skinned
/// mesh, 100 = closed) follows a sine wave on the game clock, held closed while the wave is high, until it next falls
/// to 1 or below; with <see cref="multiBlinking"/> it follows the wave for 2 seconds.
/// </summary>
public class BlinkController : Component
{
    private const float MULTI_BLINK_TIME = 2f;

    /// <summary>Angular speed of the eyelid wave, radians per second.</summary>
    public float speed = 10f;

    /// <summary>Pause between blinks, seconds.</summary>
    public float frequency = 2f;

    /// <summary>Blink repeatedly for 2 seconds instead of once.</summary>
    public bool multiBlinking;

    /// <summary>Draw <see cref="frequency"/> and <see cref="speed"/> at random before the first frame.</summary>
    public bool randomValues;

    /// <summary>The face's renderer, on this object.</summary>
    public SkinnedMeshRenderer? mesh;

    /// <summary>The last weight written to blend shape 0.</summary>
    public float blinkProgress;

    /// <summary>A blink has been triggered.</summary>
    public bool blink;

    /// <summary>
    /// Runs before the first frame: takes the renderer, starts the blink cycle, then draws the random values (so the
    /// first pause still uses the editor's frequency).
    /// </summary>
    protected override void OnFirstFrame()
    {
        mesh = Owner.Get<SkinnedMeshRenderer>();
        StartSequence(Blink());
        if (randomValues)
        {
            frequency = Scene.Random.Range(1.5f, 2f);
            speed = Scene.Random.Range(10f, 13f);
        }
    }

    /// <summary>Runs every frame: follows the wave while a blink is on or the lid is still closing or open-closed.</summary>
    protected override void OnFrame()
    {
        if (!blink && !(blinkProgress > 1f))
        {
            return;
        }

        float w = Math.Clamp((100f * MathF.Sin(Scene.Clock.Time * speed)) + 100f, -1f, 100f);
        blinkProgress = w;
        mesh?.SetBlendShapeWeight(0, w);
        if (!multiBlinking)
        {
            blink = false;
        }
    }

    /// <summary>The cycle: a pause, a trigger, and for multi-blinking two seconds of waving; for the life of the component.</summary>
    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(frequency);
            blink = true;
            blinkProgress = 100f;
            if (multiBlinking)
            {
                yield return Wait.Seconds(MULTI_BLINK_TIME);
                blink = false;
            }
        }
    }
}
