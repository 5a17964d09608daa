namespace KickPath.Platform.UI;

/// <summary>A component that wants to know when the pointer goes down on the element (or on one inside it that has no press handler of its own).</summary>
public interface IPointerPressHandler
{
    /// <summary>Runs at the start of the frame the pointer event arrived in, before the first-frame and per-frame hooks.</summary>
    void OnPointerPressed(UiPointerEvent e);
}
