using KickPath.Platform.UI;

namespace KickPath.Platform.Hosting;

public sealed partial class HostOptions
{
    /// <summary>What UI labels measure text with; none uses the estimate until a painter plugs in its font.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }
}
