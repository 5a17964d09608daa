using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// What a pointer handler is told: where the pointer is (screen pixels, origin top-left, y down), where it went down,
/// the top-most element under it now (none over empty screen), and, for a release, whether it came up over the element
/// that took the press (or one inside it): that is a click.
/// </summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 PressPosition, SceneObject? Target, bool IsOverReceiver);
