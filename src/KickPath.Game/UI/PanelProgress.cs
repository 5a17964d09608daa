using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>Marks the play screen and names its panel.</summary>
public sealed class PanelProgress : Component
{
    /// <summary>The play screen's panel.</summary>
    public Panel? panel;
}
