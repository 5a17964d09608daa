/*
 * Sets a recorder's journal and label before attaching it, so a hook raised by the attach itself
 * already lands under the right label.
 */
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

public static class RecorderExtensions
{
    /// <summary>Attaches a <see cref="RecordingComponent"/> writing into <paramref name="journal"/>.</summary>
    public static RecordingComponent AddRecorder(this SceneObject obj, List<string> journal, string label)
    {
        var c = new RecordingComponent { Journal = journal, Label = label };
        obj.Attach(c);
        return c;
    }
}
