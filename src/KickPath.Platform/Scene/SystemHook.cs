namespace KickPath.Platform.Scene;

/// <summary>The points of the frame at which platform systems are called.</summary>
internal enum SystemHook
{
    FrameStarted,
    PhysicsStep,
    Animate,
    FrameFinished,
}
