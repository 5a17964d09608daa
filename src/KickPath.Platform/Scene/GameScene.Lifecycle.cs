/*
 * Each component is carried from registration through creation, enabling and its first frame into
 * the per-frame hook passes. Register files it in the lists for the hooks its type overrides,
 * Activate calls its created and enabled hooks and queues it, and FlushFirstFrames marks it
 * started, which RunHooks requires before calling it. Unregister only blanks list slots;
 * CompactHookLists drops them at the end of the frame, after destruction. Exceptions from hooks go
 * to ReportFault, so one failing component does not stop the others unless RethrowFaults is on.
 */
namespace KickPath.Platform.Scene;

/// <summary>Component registration, activation and the hook lists the frame walks.</summary>
public sealed partial class GameScene
{
    /// <summary>
    /// A null entry is a component unregistered since the last compaction; passes skip it.
    /// </summary>
    private readonly List<Component?> _frameList = [];
    private readonly List<Component?> _lateList = [];
    private readonly List<Component?> _physicsList = [];
    private readonly List<Component> _startQueue = [];
    private bool _hookListsDirty;

    internal void Register(Component c)
    {
        c.Hooks = HookTable.For(c.GetType());
        if ((c.Hooks & HookSet.Frame) != 0)
        {
            _frameList.Add(c);
        }

        if ((c.Hooks & HookSet.LateFrame) != 0)
        {
            _lateList.Add(c);
        }

        if ((c.Hooks & HookSet.PhysicsStep) != 0)
        {
            _physicsList.Add(c);
        }
    }

    /// <summary>Brings a component into play: creation the first time, then enabling and a queued first frame.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed || !c.Owner.ActiveInHierarchy)
        {
            return;
        }

        if (!c.CreatedCalled)
        {
            c.CreatedCalled = true;
            Invoke(c, "created", static x => x.OnCreated());
            // OnCreated may have destroyed the component or deactivated its object. CreatedCalled
            // stays set, so a later activation goes straight on to enabling.
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!c.Enabled || c.EnabledCalled)
        {
            return;
        }

        // Set before the hook runs, so a nested Activate from OnEnabled returns early instead of
        // enabling twice.
        c.EnabledCalled = true;
        Invoke(c, "enabled", static x => x.OnEnabled());
        // EnabledCalled is read again because OnEnabled may have led to Deactivate. StartQueued
        // keeps a component that is toggled before the flush from being queued twice.
        if (!c.Started && !c.StartQueued && c.EnabledCalled)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>Takes a component out of play: disabling, and its timed sequences stop with its object.</summary>
    internal void Deactivate(Component c)
    {
        // Disabling just the component leaves its sequences running.
        if (!c.Owner.ActiveInHierarchy || c.IsDestroyed)
        {
            c.StopAllSequences();
        }

        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        Invoke(c, "disabled", static x => x.OnDisabled());
    }

    /// <summary>Runs first-frame hooks of components that became active since the last call, in activation order.</summary>
    internal void FlushFirstFrames()
    {
        // First-frame hooks may activate more components; those run in the same flush.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped here can be queued again by a
            // later Activate.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // It will be queued again when it is next enabled.
                continue;
            }

            // Set even when the type has no first-frame hook, since RunHooks skips components that
            // are not started.
            c.Started = true;
            if ((c.Hooks & HookSet.FirstFrame) != 0)
            {
                Invoke(c, "first frame", static x => x.OnFirstFrame());
            }
        }

        _startQueue.Clear();
    }

    internal void Unregister(Component c)
    {
        _hookListsDirty |= c.Hooks != HookSet.None;
        Null(_frameList, c);
        Null(_lateList, c);
        Null(_physicsList, c);
    }

    /// <summary>
    /// Blanking keeps later indexes in place: removing slot 1 during a pass at index 1 would move
    /// slot 2 down and skip it.
    /// </summary>
    private static void Null(List<Component?> list, Component c)
    {
        int i = list.IndexOf(c);
        if (i >= 0)
        {
            list[i] = null;
        }
    }

    private void CompactHookLists()
    {
        if (!_hookListsDirty)
        {
            return;
        }

        _frameList.RemoveAll(static c => c is null);
        _lateList.RemoveAll(static c => c is null);
        _physicsList.RemoveAll(static c => c is null);
        _hookListsDirty = false;
    }

    private void RunHooks(List<Component?> list, HookSet hook)
    {
        // Components added during the pass join from the next pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // Checked at each component's turn, so one disabled by an earlier hook in this pass is
            // skipped.
            if (c is null || !c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case HookSet.Frame:
                        c.OnFrame();
                        break;
                    case HookSet.LateFrame:
                        c.OnLateFrame();
                        break;
                    case HookSet.PhysicsStep:
                        c.OnPhysicsStep();
                        break;
                    default:
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportFault(c, HookName(hook), ex);
            }
        }
    }

    private static string HookName(HookSet hook) => hook switch
    {
        HookSet.Frame => "frame",
        HookSet.LateFrame => "late frame",
        HookSet.PhysicsStep => "physics step",
        _ => "hook",
    };

    private void Invoke(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportFault(c, hook, ex);
        }
    }
}
