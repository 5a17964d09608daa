using KickPath.Platform.Physics;

namespace KickPath.Platform.Hosting;

/// <summary>Physics options of a host.</summary>
public sealed partial class HostOptions
{
    /// <summary>Physics settings to use as they are; when set, no file is read.</summary>
    public PhysicsSettings? PhysicsSettings { get; set; }

    /// <summary>
    /// The physics settings file (content/Settings/Physics.json) to read when <see cref="PhysicsSettings"/> is not set;
    /// none, or a missing file, gives the defaults.
    /// </summary>
    public string? PhysicsSettingsFile { get; set; }
}
