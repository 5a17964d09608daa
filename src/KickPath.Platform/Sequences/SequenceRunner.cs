/*
 * Runs iterator-based sequences for a scene, each tied to the component that started it. Starting
 * a sequence runs its code up to the first yield at once; after that, a once-per-frame pass tests
 * the yielded wait against the clock, a condition or another sequence, and moves the iterator on
 * when it is due. Stopping a sequence calls back here, which only flags the shared list for
 * clean-up, so entries keep their places until a pass ends.
 */
using KickPath.Platform.Scene;
using KickPath.Platform.Timing;

namespace KickPath.Platform.Sequences;

/// <summary>Steps every running sequence once per frame, after the per-frame hooks.</summary>
public sealed class SequenceRunner
{
    private readonly GameScene _scene;
    private readonly GameClock _clock;
    private readonly List<Sequence> _running = [];
    /// <summary>
    /// Set when a sequence stops, so that Step removes dead entries after its loop; removing them
    /// at once would shift the indexes it is walking.
    /// </summary>
    private bool _compact;

    internal SequenceRunner(GameScene scene, GameClock clock)
    {
        _scene = scene;
        _clock = clock;
    }

    /// <summary>How many sequences are running.</summary>
    public int Count
    {
        get
        {
            // Stopped sequences stay listed until the next clean-up, so the list's own count could
            // be too high.
            int n = 0;
            foreach (var s in _running)
            {
                if (s.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        if (owner.Owner is null || !owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _scene.Log.Once(
                $"sequence-inactive:{owner.GetType().FullName}",
                Diagnostics.LogLevel.Warning,
                $"A timed sequence of {owner} was not started: its object is inactive or destroyed.");
            routine.Dispose();
            // Without a routine the result reports not running, so callers get a non-null handle
            // and a wait on it ends.
            return new Sequence(owner, null, null);
        }

        var seq = new Sequence(owner, routine, this);
        (owner.RunningSequences ??= []).Add(seq);
        _running.Add(seq);
        // The first step runs inside this call, so the sequence may already have ended when it is
        // returned.
        Advance(seq);
        return seq;
    }

    internal void Forget(Sequence seq)
    {
        seq.Owner?.RunningSequences?.Remove(seq);
        _compact = true;
    }

    /// <summary>One pass over the running sequences; sequences started during the pass wait for the next frame.</summary>
    internal void Step()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.IsRunning && IsDue(seq))
            {
                Advance(seq);
            }
        }

        if (_compact)
        {
            _running.RemoveAll(static s => !s.IsRunning);
            _compact = false;
        }
    }

    private bool IsDue(Sequence seq)
    {
        // Allows at most one step per frame: a wait yielded in frame 10, even one of zero seconds,
        // is not due before frame 11.
        if (_clock.FrameCount <= seq.YieldFrame)
        {
            return false;
        }

        var w = seq.Pending;
        try
        {
            // Frames(3) yielded in frame 10 is due in frame 13. A missing condition or sequence
            // counts as due, and NextFrame takes the default case.
            return w.Kind switch
            {
                WaitKind.GameSeconds => _clock.TimePrecise >= seq.ResumeAt,
                WaitKind.RealSeconds => _clock.UnscaledTimePrecise >= seq.ResumeAt,
                WaitKind.Frames => _clock.FrameCount >= seq.YieldFrame + w.FramesToWait,
                WaitKind.Until => w.Condition is null || w.Condition(),
                WaitKind.While => w.Condition is null || !w.Condition(),
                WaitKind.Sequence => w.Other is null || !w.Other.IsRunning,
                _ => true,
            };
        }
        catch (Exception ex) when (!_scene.RethrowFaults)
        {
            _scene.ReportFault(seq.Owner, "timed sequence condition", ex);
            seq.Stop();
            return false;
        }
    }

    private void Advance(Sequence seq)
    {
        var routine = seq.Routine;
        if (routine is null)
        {
            return;
        }

        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex)
        {
            // Stopping first means the sequence is already off its owner's list when the fault is
            // reported.
            seq.Stop();
            _scene.ReportFault(seq.Owner, "timed sequence", ex);
            return;
        }

        if (!more)
        {
            seq.Finish();
            return;
        }

        if (!seq.IsRunning)
        {
            // The step stopped its own sequence.
            return;
        }

        var w = routine.Current;
        seq.Pending = w;
        seq.YieldFrame = _clock.FrameCount;
        // Stored as an absolute time: 2 seconds yielded at 5.0 resumes in the first pass at or
        // after 7.0.
        seq.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => _clock.TimePrecise + w.SecondsToWait,
            WaitKind.RealSeconds => _clock.UnscaledTimePrecise + w.SecondsToWait,
            _ => 0,
        };
    }
}
