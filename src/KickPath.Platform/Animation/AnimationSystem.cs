using KickPath.Platform.Scene;

namespace KickPath.Platform.Animation;

/// <summary>
/// Runs every enabled animation controller once a frame in the animation phase (after timed sequences, before the
/// after-all hooks), in the order they were enabled. Installed by the host; <see cref="Of"/> adds one when missing.
/// </summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<AnimationController?> _controllers = [];
    private bool _holes;

    /// <summary>How many controllers take part.</summary>
    public int Count => _controllers.Count(c => c is not null);

    /// <summary>The animation system of <paramref name="scene"/>, added if missing.</summary>
    public static AnimationSystem Of(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<AnimationSystem>() ?? scene.AddSystem(new AnimationSystem());
    }

    internal void Add(AnimationController controller)
    {
        if (!_controllers.Contains(controller))
        {
            _controllers.Add(controller);
        }
    }

    internal void Remove(AnimationController controller)
    {
        int i = _controllers.IndexOf(controller);
        if (i >= 0)
        {
            _controllers[i] = null;
            _holes = true;
        }
    }

    /// <summary>Moves every controller on by the frame's game time (or real time for those that ask).</summary>
    protected internal override void OnAnimate(float deltaTime)
    {
        float real = Math.Min(Scene.Clock.UnscaledDeltaTime, Scene.Clock.MaximumFrameTime);
        // Controllers enabled during the pass join from the next frame.
        int count = _controllers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _controllers[i];
            if (c is null || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.Advance(c.UseUnscaledTime ? real : deltaTime);
            }
            catch (Exception ex)
            {
                Scene.ReportFault(c, "animation", ex);
            }
        }

        if (_holes)
        {
            _controllers.RemoveAll(static c => c is null);
            _holes = false;
        }
    }
}
