namespace KickPath.Platform.UI;

/// <summary>A component that wants to know when the pointer comes up after going down on this element, wherever it is now; see <see cref="UiPointerEvent.IsOverReceiver"/>.</summary>
public interface IPointerReleaseHandler
{
    /// <summary>Runs at the start of the frame the pointer event arrived in, before the first-frame and per-frame hooks.</summary>
    void OnPointerReleased(UiPointerEvent e);
}
