using KickPath.Platform.Scene;

namespace KickPath.Game.Utilities;

/// <summary>
/// Runs callbacks later: after some seconds of game or real time, or after some frames; once or over and over.
/// One lives in the UI scene and is reached through <see cref="Default"/>; panels use it to switch themselves off a
/// moment after they close. The list is checked once per frame, in the order the callbacks were added.
/// </summary>
public sealed partial class ProcessorDeferredOperation : Component
{
    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static ProcessorDeferredOperation? _default;

    private readonly List<Item> items = [];

    // Index of the item being checked while the frame walks the list, -1 outside the walk. Remove keeps it pointing at
    // the same item, so a callback that removes itself or others does not make the walk skip or repeat anything.
    private int _walkIndex = -1;

    public ProcessorDeferredOperation()
    {
        _default = this;
    }

    /// <summary>The last one built (none once it is destroyed).</summary>
    public static ProcessorDeferredOperation? Default => _default;

    /// <summary>The pending callbacks in the order they were added.</summary>
    public IReadOnlyList<Item> Items => items;

    /// <summary>Runs <paramref name="action"/> once <paramref name="triggerPeriod"/> seconds have been counted.</summary>
    public void Add(Action action, bool triggerOnce, bool isUnscaledDelta, float triggerPeriod) =>
        Append(action, triggerOnce, isUnscaledDelta, triggerPeriod, 0);

    /// <summary>Runs <paramref name="action"/> at the second frame check after now, and every second check if repeating.</summary>
    public void Add(Action action, bool triggerOnce) => Append(action, triggerOnce, false, 0f, 1);

    /// <summary>Runs <paramref name="action"/> once <paramref name="triggerPeriodFrames"/> frame checks have been counted.</summary>
    public void Add(Action action, bool triggerOnce, int triggerPeriodFrames) =>
        Append(action, triggerOnce, false, 0f, triggerPeriodFrames);

    /// <summary>Removes the first pending item whose callback is <paramref name="action"/> (same target, same method).</summary>
    public void Remove(Action action)
    {
        if (action is null)
        {
            return;
        }

        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].action == action)
            {
                RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Every frame: counts time and frames for items not yet due and runs the ones that are.</summary>
    protected override void OnFrame()
    {
        var clock = Scene.Clock;
        float realStep = clock.UnscaledDeltaTime;
        float gameStep = clock.DeltaTime;

        // By index, re-reading the count: items added by a callback are checked in this same walk.
        for (_walkIndex = 0; _walkIndex < items.Count; _walkIndex++)
        {
            var item = items[_walkIndex];
            try
            {
                if (item.triggerPeriod > item.curPeriodBuffer || item.curFramesBuffer < item.triggerPeriodFrames)
                {
                    item.curPeriodBuffer += item.isUnscaledDelta ? realStep : gameStep;
                    item.curFramesBuffer++;
                    continue;
                }

                item.curPeriodBuffer = 0f;
                item.curFramesBuffer = 0;
                item.action();
                if (item.triggerOnce)
                {
                    Drop(item);
                }
            }
            catch (Exception ex)
            {
                // One faulty callback must not hold up the others or come back every frame.
                Drop(item);
                Scene.Log.Error($"Deferred operation {Describe(item.action)} failed and was removed: {OneLine(ex)}");
            }
        }

        _walkIndex = -1;
    }

    /// <summary>Runs when destroyed: a processor that is gone is no longer the one to add work to.</summary>
    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }
    }

    private void Append(Action action, bool triggerOnce, bool isUnscaledDelta, float triggerPeriod, int triggerPeriodFrames)
    {
        ArgumentNullException.ThrowIfNull(action);
        items.Add(new Item
        {
            action = action,
            triggerOnce = triggerOnce,
            isUnscaledDelta = isUnscaledDelta,
            triggerPeriod = triggerPeriod,
            triggerPeriodFrames = triggerPeriodFrames,
        });
    }

    // Removes an item that has just run. Its callback may have moved or removed items already, so look where it is now.
    private void Drop(Item item)
    {
        if (_walkIndex >= 0 && _walkIndex < items.Count && items[_walkIndex] == item)
        {
            RemoveAt(_walkIndex);
            return;
        }

        int at = items.IndexOf(item);
        if (at >= 0)
        {
            RemoveAt(at);
        }
    }

    private void RemoveAt(int index)
    {
        items.RemoveAt(index);
        if (index <= _walkIndex)
        {
            // The walk goes on at the same place, which now holds the item that followed.
            _walkIndex--;
        }
    }

    private static string Describe(Action? action) =>
        action is null ? "(none)" : $"{action.Method.DeclaringType?.Name}.{action.Method.Name}";

    private static string OneLine(Exception ex) =>
        $"{ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}";
}
