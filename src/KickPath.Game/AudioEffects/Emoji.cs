using System.Numerics;
using KickPath.Platform.Content;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// Floats one of the four emoji pictures up over its life while it fades in and out, always facing the camera, then
/// removes its object. The pictures are loaded once and shared by every emoji.
/// </summary>
public class Emoji : Component
{
    private static bool s_emojisLoaded;
    private static Texture?[] s_emojis = new Texture?[4];
    private static AssetLoader? s_emojisLoader;

    /// <summary>Rise over its life, metres.</summary>
    private float _height = 1f;

    /// <summary>Life, seconds.</summary>
    private float _time = 2f;

    private bool _started;
    private float _progress;
    private float t;
    private SpriteRenderer? _spriteRenderer;
    private Vector3 _startPos;

    /// <summary>Share of its life gone, 0..1.</summary>
    public float Progress => _progress;

    /// <summary>True while floating.</summary>
    public bool Started => _started;

    /// <summary>How opaque an emoji is at <paramref name="progress"/> of its life: fades in over the first fifth and out
    /// over the last.</summary>
    public static float AlphaAt(float progress) =>
        progress < 0.2f ? progress / 0.2f : progress > 0.8f ? ((progress - 0.8f) / -0.2f) + 1f : 1f;

    /// <summary>Runs before the first frame: picks a picture at random and remembers where it starts.</summary>
    protected override void OnFirstFrame()
    {
        if (!s_emojisLoaded || s_emojisLoader != Scene.Assets)
        {
            s_emojis = new Texture?[4];
            for (int i = 0; i < s_emojis.Length; i++)
            {
                s_emojis[i] = Scene.Assets.Load<Texture>("Textures/em" + i);
            }

            s_emojisLoaded = true;
            s_emojisLoader = Scene.Assets;
        }

        _spriteRenderer = Owner.Get<SpriteRenderer>() ?? Owner.FindInChildren<SpriteRenderer>();
        if (_spriteRenderer is not null)
        {
            _spriteRenderer.Texture = s_emojis[Scene.Random.Range(0, 4)];
            _spriteRenderer.Color = Color.Clear;
        }

        _startPos = Transform.Position;
        _started = true;
    }

    /// <summary>Runs every frame while floating: rises, fades, and goes at the end of its life.</summary>
    protected override void OnFrame()
    {
        if (!_started)
        {
            return;
        }

        t += Scene.Clock.DeltaTime;
        if (t < _time)
        {
            _progress = t / _time;
            if (_spriteRenderer.IsAlive())
            {
                _spriteRenderer!.Color = Color.Lerp(Color.Clear, Color.White, AlphaAt(_progress));
            }

            Transform.Position = _startPos + (Vector3.UnitY * _height * _progress);
        }
        else
        {
            _started = false;
            Owner.Destroy();
        }

        var camera = Camera.FindMain(Scene);
        if (camera is not null && (camera.Transform.Position - Transform.Position).LengthSquared() > 1e-12f)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
