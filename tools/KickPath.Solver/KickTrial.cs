using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Platform.Rendering;

namespace KickPath.Solver;

/// <summary>
/// One play of a level with one kick shape: a fresh scene, the start tap, the kick as soon as a stroke can be drawn, and
/// the same kick again on every further try until the level is won or lost. The tape it leaves replays the play exactly.
/// </summary>
internal static class KickTrial
{
    /// <summary>Frames the camera must stay put before a further kick is drawn.</summary>
    private const int StillFrames = 5;

    /// <summary>
    /// Frames a further kick waits after the panel takes strokes again: when the try before it ends a little earlier
    /// or later (a hand that wavered), the stored kick still lands on a panel that takes it.
    /// </summary>
    private const int LaterKickMargin = 30;

    /// <summary>How long a play may wait for its next kick or its outcome.</summary>
    private const float SecondsPerKick = 12f;

    /// <summary>Plays the shape on every try, up to <paramref name="maxKicks"/>; whether it won, and the tape of the play.</summary>
    public static (bool Won, StrokeTape Tape) Play(LevelStart start, StrokeShape shape, string? contentRoot, int maxKicks = 6)
    {
        var strokes = new List<Stroke> { start.StartTap };
        var tape = new StrokeTape(start.Level, start.Seed, strokes);
        using var host = TapePlayback.Start(tape, contentRoot, out string? problem)
            ?? throw new InvalidOperationException(problem);
        var scene = host.Scene;
        var player = new StrokePlayer(tape);
        var points = shape.Points();
        strokes.Add(new Stroke(start.ReadyFrame, points));
        int kicks = 1;
        long limit = strokes[^1].LastFrame + (long)(SecondsPerKick / StrokeTape.FrameTime);
        Camera? camera = null;
        var lastPose = System.Numerics.Vector3.Zero;
        int still = 0;
        while (scene.Clock.FrameCount < limit)
        {
            player.PostNext(scene);
            host.Step(StrokeTape.FrameTime);
            if (!player.Finished)
            {
                continue;
            }

            var outcome = TapePlayback.Showing();
            if (outcome != PlayOutcome.Unfinished)
            {
                return (outcome == PlayOutcome.Won, tape);
            }

            // A further try: the same kick once the panel takes strokes again under a settled camera.
            camera ??= Camera.FindMain(scene);
            var pose = camera!.Transform.Position;
            still = System.Numerics.Vector3.Distance(pose, lastPose) < 1e-4f ? still + 1 : 0;
            lastPose = pose;
            var gm = GameManager.Current!;
            // After a goal that does not end the level the status stays as it was while the panel takes strokes again.
            if (kicks < maxKicks && still >= StillFrames && gm.DrawPanel is { ActivityStopped: false } &&
                gm.CurrentGameStatus is GameStatus.WaitingForKick or GameStatus.WaitingForRestart)
            {
                strokes.Add(new Stroke(scene.Clock.FrameCount + 1 + LaterKickMargin, points));
                kicks++;
                limit = strokes[^1].LastFrame + (long)(SecondsPerKick / StrokeTape.FrameTime);
                still = 0;
            }
        }

        return (false, tape);
    }
}
