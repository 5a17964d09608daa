using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Bench.Core;

/// <summary>Runs one endless timed sequence that goes through every kind of wait.</summary>
public sealed class BenchWaiter : Component
{
    private Func<bool>? _isEvenFrame;
    private int _loops;

    public int Loops => _loops;

    protected override void OnFirstFrame()
    {
        // The condition delegate is made once; a lambda built at every yield would allocate each time.
        _isEvenFrame = () => Scene.Clock.FrameCount % 2 == 0;
        StartSequence(Loop());
    }

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25f);
            yield return Wait.Frames(3);
            yield return Wait.RealSeconds(0.1f);
            yield return Wait.Until(_isEvenFrame!);
            yield return Wait.NextFrame;
            _loops++;
        }
    }
}
