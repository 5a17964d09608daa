/*
 * Checks that recorded pointer input survives the trip through a tape, and that the content
 * checker points to the exact place of a fault in a stored solution. The round trip runs `Session`
 * in a bare scene while a `StrokeRecorder` listens, writes and parses the tape as JSON, then lets
 * a `StrokePlayer` post it into a second scene. `Run` drives both and returns the events each
 * frame took in, so the two lists can be compared by frame, phase and position.
 */
using System.Numerics;
using System.Text;
using KickPath.ContentCheck;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Hosting;
using KickPath.Platform.Input;

namespace KickPath.Game.Tests.Replays;

/// <summary>Tapes of strokes: what a recorder writes down plays back as the very same input, and bad files are named.</summary>
public sealed class StrokeTapeTests
{
    /// <summary>A tap, a drag whose lift comes with a last move, and a drag lifted where it stopped; moves while up are no stroke.</summary>
    private static readonly (int Frame, PointerPhase Phase, Vector2 At)[] Session =
    [
        (3, PointerPhase.Move, new(10, 10)),
        (4, PointerPhase.Down, new(270, 780)), (6, PointerPhase.Up, new(270, 780)),
        (9, PointerPhase.Down, new(300, 700)), (10, PointerPhase.Move, new(310, 680)), (11, PointerPhase.Move, new(330, 650)),
        (11, PointerPhase.Up, new(330, 650)),
        (14, PointerPhase.Move, new(200, 200)),
        (15, PointerPhase.Down, new(200, 200)), (16, PointerPhase.Move, new(180, 170)), (18, PointerPhase.Up, new(180, 170)),
    ];

    /// <summary>
    /// The larger size is twice the reference screen, so positions must be scaled down for the tape
    /// and back up for playback.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void What_the_recorder_writes_down_the_player_posts_again_in_the_same_frames(int width, int height)
    {
        // 1 for a width of 540 and 2 for 1080, where the tap at (270, 780) is posted at (540,
        // 1560).
        float scale = width / StrokeTape.ReferenceWidth;
        var recorder = new StrokeRecorder(seed: 4);
        var original = Run(width, height, (scene, frame) =>
        {
            // Frame 11 has two entries, the last move and the lift; both are posted before that
            // frame runs, in the order they are listed.
            foreach (var e in Session.Where(e => e.Frame == frame))
            {
                var at = e.At * scale;
                switch (e.Phase)
                {
                    case PointerPhase.Down: scene.Input.PostPointerDown(at); break;
                    case PointerPhase.Move: scene.Input.PostPointerMove(at); break;
                    default: scene.Input.PostPointerUp(at); break;
                }

                // The recorder gets the position in screen pixels, just as it was posted, not in
                // reference units.
                recorder.Posted(scene, e.Phase, at);
            }
        });

        // Going through JSON text puts the writer and the parser under test along with the
        // recorder.
        var tape = StrokeTape.Parse(Encoding.UTF8.GetBytes(recorder.ToTape("Levels/Level1").ToJson()), "tape");
        // A stroke is dated by its press: the downs are on frames 4, 9 and 15, while the moves on
        // 3 and 14 come with no press and start nothing.
        Assert.Equal([4L, 9L, 15L], tape.Strokes.Select(s => s.Frame));
        Assert.Equal(4, tape.Seed);
        var player = new StrokePlayer(tape);
        // The player gets only the scene, not the frame number, so it has to find the right frame
        // itself. The comparison below allows no tolerance in position.
        var replayed = Run(width, height, (scene, _) => player.PostNext(scene));

        Assert.True(player.Finished);
        // The hover moves are no stroke; everything else arrives as it did.
        Assert.Equal(original.Where(e => e.Frame is not (3 or 14)), replayed);
    }

    /// <summary>
    /// Each case breaks one rule and expects the JSON path of the offending value. The third number
    /// of a point counts frames from the stroke's start, so a stroke from frame 5 whose last point
    /// has 4 ends on frame 9, and the next may not start on 9.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "stroke", "level": "Levels/Level1", "strokes": [] }""", "$.kind")]
    [InlineData("""{ "kind": "strokes", "strokes": [] }""", "$.level")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [], "speed": 2 }""", "$.speed: unknown key")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [ { "frame": 0, "points": [[1, 1, 0]] } ] }""", "$.strokes[0].frame")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [ { "frame": 5, "points": [] } ] }""", "$.strokes[0].points")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [ { "frame": 5, "points": [[600, 1, 0]] } ] }""", "$.strokes[0].points[0]: (600, 1) lies off")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [ { "frame": 5, "points": [[1, 1, 0], [2, 2, 3], [3, 3, 2]] } ] }""", "$.strokes[0].points[2][2]: frames go back")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/Level1", "strokes": [ { "frame": 5, "points": [[1, 1, 0], [2, 2, 4]] }, { "frame": 9, "points": [[1, 1, 0]] } ] }""", "$.strokes[1].frame: starts on frame 9, not after")]
    [InlineData("""{ "kind": "strokes", "level": "Levels/NoSuchLevel", "strokes": [] }""", "$.level: there is no level template")]
    public void The_content_checker_names_the_place_of_a_broken_solution(string json, string expected)
    {
        // `Levels/Level1` is the level that this content holds, so the case naming
        // `Levels/NoSuchLevel` fails on the missing template.
        using var content = new LevelContent().Level("Levels/Level1").Write("Solutions/Level1", json);
        var checker = new ContentChecker(content.Root, [typeof(GameManager).Assembly]);
        checker.Run();

        // Looks for one matching error and lets others stand, so a case may raise more than the
        // fault it is about.
        Assert.Contains(checker.Errors, e => e.StartsWith("Solutions/Level1.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>Runs 20 frames of a bare scene, <paramref name="post"/> before each; the pointer events each frame took in.</summary>
    private static List<(long Frame, PointerPhase Phase, Vector2 At)> Run(int width, int height, Action<KickPath.Platform.Scene.GameScene, long> post)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var seen = new List<(long, PointerPhase, Vector2)>();
        // Twenty frames reach past the last event of `Session`, on frame 18.
        for (int i = 0; i < 20; i++)
        {
            // Input is posted before the step that takes it in, so it belongs to the coming frame,
            // one above the current count. After the step the clock shows that same number, which
            // is what gets stored with the events.
            post(host.Scene, host.Scene.Clock.FrameCount + 1);
            host.Step();
            seen.AddRange(host.Scene.Input.PointerEvents.Select(e => (host.Scene.Clock.FrameCount, e.Phase, e.Position)));
        }

        return seen;
    }
}
