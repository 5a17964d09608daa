using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>Small helpers the menu panels share to wire their buttons and keep their words current.</summary>
internal static class MenuButtons
{
    /// <summary>Listens to <paramref name="button"/> when it is there; returns the undo for the destruction hook.</summary>
    public static Action Listen(Button? button, Action handler)
    {
        if (!button.IsAlive())
        {
            return static () => { };
        }

        button!.Clicked += handler;
        return () => button.Clicked -= handler;
    }

    /// <summary>The label on a big button's face (the "Face/Label" of the button template).</summary>
    public static TextLabel? LabelOf(Button? button) =>
        button.IsAlive() ? button!.Owner.FindInChildren<TextLabel>(includeInactive: true) : null;

    /// <summary>Writes <paramref name="text"/> on the label unless it already says so.</summary>
    public static void Say(TextLabel? label, string text)
    {
        if (label.IsAlive() && label!.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>True when the panel is there and open.</summary>
    public static bool IsOpen(Panel? panel) => panel.IsAlive() && panel!.CurState == Panel.State.Opened;
}
