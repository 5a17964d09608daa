using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>Puts the camera on its own object into the main camera's overlay stack, once, and then removes itself.</summary>
public class OverlayCameraAutoset : Component
{
    /// <summary>Runs before the first frame: appends its camera to the main camera's stack unless it is there already.</summary>
    protected override void OnFirstFrame()
    {
        var own = Owner.Get<Camera>();
        var main = Camera.FindMain(Scene);
        if (own is not null && main is not null && main != own && !main.StackContains(own))
        {
            main.AddOverlay(own);
        }

        Destroy();
    }
}
