/*
 * Each hook passes its name to Fail, which throws only when that name equals FailIn, so a test
 * picks the failing hook by setting one string.
 */
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

/// <summary>Throws from one chosen hook, every time it runs.</summary>
public sealed class FaultyComponent : Component
{
    public string FailIn { get; set; } = "frame";

    public int Calls { get; private set; }

    protected internal override void OnCreated() => Fail("created");

    protected internal override void OnFirstFrame() => Fail("first frame");

    protected internal override void OnPhysicsStep() => Fail("physics step");

    protected internal override void OnFrame() => Fail("frame");

    protected internal override void OnLateFrame() => Fail("late frame");

    private void Fail(string hook)
    {
        if (hook == FailIn)
        {
            // Counted before the throw, since nothing after it would run.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
