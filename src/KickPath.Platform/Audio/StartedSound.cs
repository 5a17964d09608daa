namespace KickPath.Platform.Audio;

/// <summary>One sound the recording backend saw started: which clip, how loud, looping or not, and when.</summary>
/// <param name="Clip">The clip's asset path ("Audio/victory").</param>
/// <param name="Volume">Volume at the start, 0..1.</param>
/// <param name="Loop">Whether it was started looping.</param>
/// <param name="Frame">The frame it was started in (the game clock's frame count).</param>
/// <param name="Time">Game time it was started at, seconds.</param>
public readonly record struct StartedSound(string Clip, float Volume, bool Loop, long Frame, double Time);
