using KickPath.Platform.Scene;

namespace KickPath.Platform.Audio;

/// <summary>
/// Marks where the game hears from. The game's sounds are not placed in space, so it only has to exist; it is kept so
/// scenes and templates can carry one.
/// </summary>
public sealed class AudioListener : Component
{
}
