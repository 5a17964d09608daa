namespace KickPath.Game.UI;

/// <summary>
/// One screen of the UI state machine: whether it may be entered, and what runs on entering and leaving it. The owner
/// of the state map (the UI manager) keeps the current id and moves between states with <see cref="TryEnter"/>.
/// </summary>
public sealed class StateDefault
{
    // Shared by every record: a fresh state allows any entry and does nothing.
    private static readonly TransitionCondition AlwaysAllowed = static _ => true;
    private static readonly Action Nothing = static () => { };
    private static readonly Action<int> NothingWithId = static _ => { };

    /// <summary>Asked before the state is entered, with the id of the state being left.</summary>
    public TransitionCondition Condition = AlwaysAllowed;

    /// <summary>May the machine enter this state from the state <paramref name="from"/>?</summary>
    public delegate bool TransitionCondition(int from);

    /// <summary>The state's own handler, for whoever owns it; moving between states never raises it.</summary>
    public event Action Handle = Nothing;

    /// <summary>Raised when the state has been entered.</summary>
    public event Action OnStart = Nothing;

    /// <summary>Raised when the state is left, with the id of the state being entered.</summary>
    public event Action<int> OnEnd = NothingWithId;

    /// <summary>
    /// Moves the machine in <paramref name="current"/> to state <paramref name="to"/>: nothing happens when it is there
    /// already, when <paramref name="to"/> is not in <paramref name="states"/>, or when its condition refuses the state
    /// being left. Otherwise the old state's end runs (with the new id), then the new state's start. True if it moved.
    /// </summary>
    /// <remarks>
    /// <paramref name="current"/> changes before the new state's start runs, so a start handler that asks for yet another
    /// state moves on from the state just entered and is not undone afterwards. The current state should be registered
    /// too; if it is not, there is no end to run and the move goes ahead.
    /// </remarks>
    public static bool TryEnter(IReadOnlyDictionary<int, StateDefault> states, ref int current, int to)
    {
        ArgumentNullException.ThrowIfNull(states);
        if (to == current || !states.TryGetValue(to, out var next))
        {
            return false;
        }

        int from = current;
        if (next.Condition is { } condition && !condition(from))
        {
            return false;
        }

        if (states.TryGetValue(from, out var left))
        {
            left.OnEnd(to);
        }

        current = to;
        next.OnStart();
        return true;
    }

    /// <summary>Raises <see cref="Handle"/>.</summary>
    public void RunHandle() => Handle();

    /// <summary>Raises <see cref="OnStart"/>.</summary>
    public void RunStart() => OnStart();

    /// <summary>Raises <see cref="OnEnd"/> with the id of the state being entered.</summary>
    public void RunEnd(int to) => OnEnd(to);

    /// <summary>Puts these handlers in place of the start and end handlers (a missing one does nothing).</summary>
    internal void ReplaceHandlers(Action? onStart, Action<int>? onEnd)
    {
        OnStart = onStart ?? Nothing;
        OnEnd = onEnd ?? NothingWithId;
    }
}
