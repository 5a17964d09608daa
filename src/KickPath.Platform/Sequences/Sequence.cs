using KickPath.Platform.Scene;

namespace KickPath.Platform.Sequences;

/// <summary>A running timed sequence: a C# iterator that yields <see cref="Wait"/>s, owned by one component.</summary>
public sealed class Sequence
{
    private readonly SequenceRunner? _runner;
    private IEnumerator<Wait>? _routine;

    internal Sequence(Component? owner, IEnumerator<Wait>? routine, SequenceRunner? runner)
    {
        Owner = owner;
        _routine = routine;
        _runner = runner;
    }

    /// <summary>The component that started it.</summary>
    public Component? Owner { get; }

    /// <summary>True until it ends or is stopped.</summary>
    public bool IsRunning => _routine is not null;

    internal Wait Pending { get; set; }

    internal long YieldFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal IEnumerator<Wait>? Routine => _routine;

    /// <summary>Stops the sequence; its remaining steps never run.</summary>
    public void Stop()
    {
        if (_routine is null)
        {
            return;
        }

        var r = _routine;
        _routine = null;
        _runner?.Forget(this);
        r.Dispose();
    }

    internal void Finish() => Stop();
}
