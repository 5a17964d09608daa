/*
 * Makes event routing comparable as plain text: the handlers pass through Note, which keeps the
 * newest event in Last and appends a line to Heard.
 */
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared list, as "kind objectName".</summary>
internal sealed class PointerRecorder : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDragHandler
{
    /// <summary>
    /// Starts as a list of its own; UiFixture.Record replaces it with the fixture's list, so
    /// several recorders share one order.
    /// </summary>
    public List<string> Heard { get; set; } = [];

    public UiPointerEvent Last { get; private set; }

    public void OnPointerPressed(UiPointerEvent e) => Note("press", e);

    public void OnPointerReleased(UiPointerEvent e) => Note(e.IsOverReceiver ? "release" : "release-away", e);

    public void OnPointerEntered(UiPointerEvent e) => Note("enter", e);

    public void OnPointerExited(UiPointerEvent e) => Note("exit", e);

    public void OnPointerDragged(UiPointerEvent e) => Note("drag", e);

    private void Note(string kind, UiPointerEvent e)
    {
        Last = e;
        Heard.Add($"{kind} {Owner.Name}");
    }
}
