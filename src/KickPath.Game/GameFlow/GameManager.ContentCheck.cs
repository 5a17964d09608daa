using KickPath.Game.UI;
using KickPath.Game.Utilities;
using KickPath.Platform.Content;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>What the main scene around the controller must hold, and the templates the game places by path.</summary>
public sealed partial class GameManager : IContentCheck
{
    // Effects the effects component places by path; each needs a particle system on its root.
    private static readonly string[] EffectPaths = ["Prefs/ballKickPE", "Prefs/multiplierHitPE", "Prefs/riddleHitPE", "Prefs/riddleCompletedPE"];

    /// <summary>The problems a player would meet in play, found in the main scene's content before it runs.</summary>
    public IEnumerable<string> FindContentProblems()
    {
        // The controller is a child of the main scene's root: everything it needs lies under that root.
        var scope = Transform.Parent?.Object ?? Owner;
        if (scope.FindInChildren<ProcessorDeferredOperation>(includeInactive: true) is null)
        {
            yield return "the scene has no deferred-operation runner: panels would switch themselves off on a timer of their own";
        }

        if (!scope.FindAllInChildren<Camera>(includeInactive: true).Exists(c => c.Owner.Tag == Camera.MainCameraTag))
        {
            yield return $"the scene has no camera tagged \"{Camera.MainCameraTag}\": strokes could not be cast onto the pitch";
        }

        foreach (var (path, type) in new[]
        {
            (TextCounter.TEMPLATE_PATH, typeof(TextCounter)), (AdvancedTextCounter.TEMPLATE_PATH, typeof(AdvancedTextCounter)),
            (BallCounterUI.TEMPLATE_PATH, typeof(BallCounterUI)),
        })
        {
            if (Scene.Assets.Exists(typeof(ObjectTemplate), path) && Scene.Assets.Load<ObjectTemplate>(path) is { } counter && !counter.Holds(type))
            {
                yield return $"the counter template '{path}' has no {type.Name}";
            }
        }

        foreach (var path in EffectPaths)
        {
            if (Scene.Assets.Exists(typeof(ObjectTemplate), path) && Scene.Assets.Load<ObjectTemplate>(path) is { } effect && !effect.RootHolds(typeof(ParticleSystem)))
            {
                yield return $"the effect template '{path}' has no particle system on its root";
            }
        }
    }
}
