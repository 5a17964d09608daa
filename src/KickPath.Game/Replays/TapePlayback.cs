using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Content;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Game.Replays;

/// <summary>How a played tape ended.</summary>
public enum PlayOutcome
{
    /// <summary>The level-passed screen showed.</summary>
    Won,

    /// <summary>The level-failed screen showed.</summary>
    Lost,

    /// <summary>Neither showed in time, or the play could not start.</summary>
    Unfinished,
}

/// <summary>What a played tape came to: the outcome, the frames run, and why it could not start when it could not.</summary>
public readonly record struct PlaybackResult(PlayOutcome Outcome, long Frames, string? Problem = null)
{
    public bool Won => Outcome == PlayOutcome.Won;
}

/// <summary>
/// Plays a tape headless: a fresh main scene placed on the tape's level, the strokes posted frame by frame at 1/60 s a
/// frame, until the level is won or lost after the last stroke. Each call builds its own scene, so calls on different
/// threads play side by side.
/// </summary>
public static class TapePlayback
{
    /// <summary>How long a play may go on after its last lift before it counts as unfinished.</summary>
    public const float DefaultSecondsAfterLastStroke = 12f;

    /// <summary>Builds a fresh main scene in a headless host, on the tape's level and seed; none with a reason when it cannot.</summary>
    public static HeadlessHost? Start(StrokeTape tape, string? contentRoot, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var options = GameBootstrap.AddGameContent(new HostOptions { Seed = tape.Seed, StoreFolder = null });
        if (contentRoot is not null)
        {
            options.ContentRoot = contentRoot;
        }

        var host = new HeadlessHost(options);
        problem = PlaceOn(host.Scene, tape.Level);
        if (problem is not null)
        {
            host.Dispose();
            return null;
        }

        return host;
    }

    /// <summary>
    /// Builds the main scene and makes <paramref name="level"/> the one its first frame places (added at the end of the
    /// catalogue when the catalogue does not hold it). Returns why it could not, or none.
    /// </summary>
    public static string? PlaceOn(GameScene scene, string level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (GameBootstrap.BuildMainScene(scene) is null || LevelManagement.Default is not { } levels)
        {
            return "the main scene could not be built";
        }

        int index = levels.Levels.FindIndex(l => l.LevelPrefab?.Path == level);
        if (index < 0)
        {
            var template = scene.Assets.Load<ObjectTemplate>(level);
            if (template is null)
            {
                return $"there is no level '{level}'";
            }

            levels.Levels.Add(new Level { LevelPrefab = template });
            index = levels.Levels.Count - 1;
        }

        scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, index);
        return null;
    }

    /// <summary>The screen the play shows now: won, lost, or neither.</summary>
    public static PlayOutcome Showing() => UIManager.Default?.CurState switch
    {
        UIManager.State.Win => PlayOutcome.Won,
        UIManager.State.Failed => PlayOutcome.Lost,
        _ => PlayOutcome.Unfinished,
    };

    /// <summary>
    /// Plays <paramref name="tape"/> to its end. <paramref name="afterFrame"/> runs after every frame (poses for
    /// comparing two plays, say).
    /// </summary>
    public static PlaybackResult Play(
        StrokeTape tape, string? contentRoot = null, float secondsAfterLastStroke = DefaultSecondsAfterLastStroke,
        Action<GameScene>? afterFrame = null)
    {
        using var host = Start(tape, contentRoot, out string? problem);
        if (host is null)
        {
            return new PlaybackResult(PlayOutcome.Unfinished, 0, problem);
        }

        var player = new StrokePlayer(tape);
        long limit = tape.LastFrame + (long)MathF.Ceiling(secondsAfterLastStroke / StrokeTape.FrameTime);
        var scene = host.Scene;
        while (scene.Clock.FrameCount < limit)
        {
            player.PostNext(scene);
            host.Step(StrokeTape.FrameTime);
            afterFrame?.Invoke(scene);
            if (player.Finished && Showing() != PlayOutcome.Unfinished)
            {
                break;
            }
        }

        return new PlaybackResult(Showing(), scene.Clock.FrameCount);
    }
}
