using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// A counter on screen that any user drives the same way: the plain text counter, the advanced text counter and the
/// row of ball icons.
/// </summary>
public interface ICounterVisualizer
{
    /// <summary>Shows <paramref name="i"/>; <paramref name="drawEffect"/> asks for the counter's own flourish.</summary>
    void SetCount(int i, bool drawEffect);

    /// <summary>Sets the maximum.</summary>
    void SetMaxVal(int i);

    /// <summary>Shows or hides the whole counter.</summary>
    void SetActivity(bool x);

    /// <summary>
    /// Builds the counter template at <paramref name="path"/> under <paramref name="host"/> and returns its
    /// <typeparamref name="T"/>. A missing or broken template never leaves the user empty-handed: the loader has logged
    /// why, and a bare counter that shows nothing stands in for it.
    /// </summary>
    internal static T PlaceTemplate<T>(Transform host, string path)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Object.Scene;
        var obj = scene.Assets.Instantiate(path, host);
        if (obj is null)
        {
            return scene.CreateObject(path[(path.LastIndexOf('/') + 1)..], host).Add<T>();
        }

        var counter = obj.FindInChildren<T>(includeInactive: true);
        if (counter is null)
        {
            scene.Log.Error($"{path}: the template has no {typeof(T).Name}; a bare one stands in");
            counter = obj.Add<T>();
        }

        return counter;
    }
}
