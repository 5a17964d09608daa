using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// A camera placement that drives the real camera while it is live: its object's position and forward, and its lens
/// field of view. The live one is the enabled virtual camera of highest <see cref="Priority"/> (the most recently
/// enabled among equals); a <see cref="CameraBrain"/> on the real camera follows it and blends on a switch.
/// </summary>
public class VirtualCamera : Component
{
    private float _fieldOfView = 60f;

    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view of the lens in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (float.IsFinite(value))
            {
                _fieldOfView = Math.Clamp(value, 1f, 179f);
            }
        }
    }

    /// <summary>Raised by each enabling; orders equal priorities (larger = more recent).</summary>
    public long EnabledStamp { get; internal set; }

    /// <summary>Runs when the virtual camera becomes enabled: it joins the rig as the newest of its priority.</summary>
    protected internal override void OnEnabled() => CameraRig.Of(Scene).Register(this);

    /// <summary>Runs when it stops taking part: it leaves the rig.</summary>
    protected internal override void OnDisabled() => CameraRig.Of(Scene).Unregister(this);
}
