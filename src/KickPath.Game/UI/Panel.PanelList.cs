namespace KickPath.Game.UI;

public partial class Panel
{
    /// <summary>A group of panels opened or closed together, in list order.</summary>
    public sealed class PanelList
    {
        /// <summary>The panels; missing entries are passed over.</summary>
        public List<Panel?> list = [];

        /// <summary>Opens every listed panel.</summary>
        public void OpenPanels()
        {
            foreach (var panel in list)
            {
                if (panel is { IsDestroyed: false })
                {
                    panel.OpenPanel();
                }
            }
        }

        /// <summary>Closes every listed panel.</summary>
        public void ClosePanels()
        {
            foreach (var panel in list)
            {
                if (panel is { IsDestroyed: false })
                {
                    panel.PanelFade(FadeMode.Out);
                }
            }
        }
    }
}
