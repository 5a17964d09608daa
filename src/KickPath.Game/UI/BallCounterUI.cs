using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// A row of ball icons that fill up; the controller uses it for the tries left. Its template, icons and highlight are
/// filled in by the UI subsystem; for now it keeps the numbers it shows.
/// </summary>
public class BallCounterUI : Component
{
    private readonly List<int> _counts = [];

    /// <summary>The maximum shown.</summary>
    public int MaxValue { get; private set; }

    /// <summary>The count shown.</summary>
    public int Count { get; private set; }

    /// <summary>Every count shown, oldest first.</summary>
    public IReadOnlyList<int> Counts => _counts;

    /// <summary>Places a fresh counter under <paramref name="host"/> and returns it.</summary>
    public static BallCounterUI GetInstance(Transform host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = host.Object.Scene.CreateObject("ballCounterCanvas", host);
        return obj.Add<BallCounterUI>();
    }

    /// <summary>Sets the number of places.</summary>
    public void SetMaxVal(int i) => MaxValue = i;

    /// <summary>Shows <paramref name="i"/>, with the highlight effect when <paramref name="drawEffect"/> is set.</summary>
    public void SetCount(int i, bool drawEffect)
    {
        Count = i;
        _counts.Add(i);
    }

    /// <summary>Shows or hides the whole counter.</summary>
    public void SetActivity(bool x) => Owner.SetActive(x);
}
