namespace KickPath.Game.UI;

/// <summary>
/// A UI state whose handlers carry a value of type <typeparamref name="T"/>; otherwise laid out like
/// <see cref="StateDefault"/>.
/// </summary>
public sealed class StateDefault<T>
{
    // Shared by every record of this T: a fresh state allows any entry and does nothing.
    private static readonly TransitionCondition AlwaysAllowed = static _ => true;
    private static readonly Action<T> Nothing = static _ => { };

    /// <summary>Asked before the state is entered, with the id of the state being left.</summary>
    public TransitionCondition Condition = AlwaysAllowed;

    /// <summary>May the machine enter this state from the state <paramref name="from"/>?</summary>
    public delegate bool TransitionCondition(int from);

    /// <summary>The state's own handler, for whoever owns it.</summary>
    public event Action<T> Handle = Nothing;

    /// <summary>Raised when the state has been entered.</summary>
    public event Action<T> OnStart = Nothing;

    /// <summary>Raised when the state is left.</summary>
    public event Action<T> OnEnd = Nothing;

    /// <summary>True when the state may be entered from <paramref name="from"/> (no condition allows it).</summary>
    public bool CanEnterFrom(int from) => Condition is null || Condition(from);

    public void RunHandle(T value) => Handle(value);

    public void RunStart(T value) => OnStart(value);

    public void RunEnd(T value) => OnEnd(value);
}
