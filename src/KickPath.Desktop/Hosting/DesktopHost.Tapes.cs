using KickPath.Game.GameFlow;
using KickPath.Game.Replays;

namespace KickPath.Desktop.Hosting;

public sealed partial class DesktopHost
{
    private StrokePlayer? _replay;
    private bool _replayEnded;
    private StrokeRecorder? _recorder;
    private string? _recordedLevel;
    private int _savedStrokes = -1;

    /// <summary>The tape the window plays instead of the mouse, when replaying.</summary>
    public StrokePlayer? Replay => _replay;

    /// <summary>Reads the tape to replay; a file that is not one throws <see cref="StrokeTapeException"/> naming the place.</summary>
    private static StrokeTape? LoadReplay(DesktopOptions options) =>
        options.ReplayPath is null ? null : StrokeTape.Load(options.ReplayPath);

    /// <summary>The main scene on the tape's level, as a headless replay builds it.</summary>
    private void BuildReplay(StrokeTape tape)
    {
        string? problem = TapePlayback.PlaceOn(Scene, tape.Level);
        if (problem is not null)
        {
            Scene.Log.Error($"The replay {Options.ReplayPath} cannot start: {problem}.");
            return;
        }

        _replay = new StrokePlayer(tape);
        Scene.Log.Info($"Replaying {Options.ReplayPath}: {tape.Strokes.Count} strokes on {tape.Level}");
    }

    private void StartRecording()
    {
        if (Options.RecordPath is not null && _replay is null)
        {
            _recorder = new StrokeRecorder(Scene.Random.Seed);
        }
    }

    /// <summary>After each frame's update: the recording names its level once placed and is saved after every stroke, so a crash loses nothing.</summary>
    private void AfterTapeFrame()
    {
        if (_recorder is not null)
        {
            if (_recordedLevel is null && LevelManagement.Default is { } levels && GameManager.Current?.LevelSettings is not null &&
                levels.CurrentLevelIndex < levels.Levels.Count)
            {
                _recordedLevel = levels.Levels[levels.CurrentLevelIndex].LevelPrefab?.Path;
            }

            if (_recorder.Count != _savedStrokes)
            {
                SaveRecording();
            }
        }

        if (_replay is { Finished: true } && !_replayEnded && TapePlayback.Showing() != PlayOutcome.Unfinished)
        {
            _replayEnded = true;
            Scene.Log.Info($"Replay of {Options.ReplayPath} ended: {TapePlayback.Showing()}");
        }
    }

    private void SaveRecording()
    {
        if (_recorder is null || _recordedLevel is null || Options.RecordPath is null)
        {
            return;
        }

        try
        {
            _recorder.ToTape(_recordedLevel).Save(Options.RecordPath);
            _savedStrokes = _recorder.Count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"The recording could not be written to {Options.RecordPath}: {e.Message}");
            // One line per failure, not per frame.
            _savedStrokes = _recorder.Count;
        }
    }
}
