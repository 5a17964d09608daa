/*
 * Tests the state table without panels or a scene: a dictionary from integer id to StateDefault,
 * plus a current id that TryEnter takes by reference and updates. The constructor registers four
 * states whose start and end handlers write to one shared call log, so the tests can check order
 * as well as outcome. Each test sets the current id, asks for a move and compares the log; changes
 * to a record stay within the test, since xUnit builds a new instance for each case.
 */
using KickPath.Game.UI;
using KickPath.Game.Utilities;

namespace KickPath.Game.Tests.UI;

public sealed class StateDefaultTests
{
    private const int Menu = 0;
    private const int Play = 1;
    private const int Win = 2;
    private const int Fail = 3;
    /// <summary>
    /// Has no entry in the table, so it serves both as a target that must be refused and as a
    /// current state without handlers.
    /// </summary>
    private const int Unregistered = 9;

    private readonly Dictionary<int, StateDefault> _states = [];
    private readonly List<string> _calls = [];
    private int _current = Menu;

    public StateDefaultTests()
    {
        foreach (int id in new[] { Menu, Play, Win, Fail })
        {
            Functions.AddState(_states, id, () => _calls.Add($"start {id}"), to => _calls.Add($"end {id} to {to}"));
        }

        // Win and fail screens only follow play.
        _states[Win].Condition = from => from == Play;
        _states[Fail].Condition = from => from == Play;
    }

    /// <summary>
    /// The cases cover the three grounds for refusal: the target is already current, it is not in
    /// the table, or its Condition rejects the state being left.
    /// </summary>
    [Theory]
    [InlineData(Menu, Menu)]
    [InlineData(Menu, Unregistered)]
    [InlineData(Menu, Win)]
    [InlineData(Win, Fail)]
    public void RefusedMovesRunNothingAndKeepTheState(int from, int to)
    {
        _current = from;

        Assert.False(StateDefault.TryEnter(_states, ref _current, to));

        Assert.Equal(from, _current);
        Assert.Empty(_calls);
    }

    [Fact]
    public void OldStateEndsWithTheNewIdBeforeTheNewOneStarts()
    {
        Assert.True(StateDefault.TryEnter(_states, ref _current, Play));
        Assert.True(StateDefault.TryEnter(_states, ref _current, Win));

        Assert.Equal(Win, _current);
        Assert.Equal(["end 0 to 1", "start 1", "end 1 to 2", "start 2"], _calls);
    }

    [Fact]
    public void ConditionIsAskedWithTheStateBeingLeft()
    {
        var asked = new List<int>();
        _states[Play].Condition = from =>
        {
            asked.Add(from);
            return true;
        };
        _current = Fail;

        StateDefault.TryEnter(_states, ref _current, Play);

        Assert.Equal([Fail], asked);
    }

    [Fact]
    public void MoveAskedForWhileStartingGoesOnFromTheStateJustEntered()
    {
        // The inner move logs "end 2 to 0" and not "end 1 to 0", so the current id must be updated
        // before OnStart runs. The outer call must not write Win over Menu afterwards.
        _states[Win].OnStart += () => StateDefault.TryEnter(_states, ref _current, Menu);
        _current = Play;

        StateDefault.TryEnter(_states, ref _current, Win);

        Assert.Equal(Menu, _current);
        Assert.Equal(["end 1 to 2", "start 2", "end 2 to 0", "start 0"], _calls);
    }

    [Fact]
    public void UnregisteredCurrentStateHasNoEndToRun()
    {
        _current = Unregistered;

        Assert.True(StateDefault.TryEnter(_states, ref _current, Menu));

        Assert.Equal(Menu, _current);
        Assert.Equal(["start 0"], _calls);
    }

    [Fact]
    public void AddingAnIdTwiceIsRefusedAndKeepsTheFirst()
    {
        var first = _states[Play];

        Assert.Throws<ArgumentException>(() => Functions.AddState(_states, Play, () => { }, _ => { }));

        Assert.Same(first, _states[Play]);
    }

    [Fact]
    public void FreshRecordsAllowAnyEntryAndDoNothing()
    {
        var plain = new StateDefault();
        var carrying = new StateDefault<string>();
        var seen = new List<string>();
        carrying.OnStart += seen.Add;

        plain.RunStart();
        plain.RunEnd(Play);
        plain.RunHandle();
        // The value given to RunStart reaches the listener; the one given to RunEnd must not, so
        // "gold" stays the only entry.
        carrying.RunStart("gold");
        carrying.RunEnd("ignored");

        Assert.True(plain.Condition(Unregistered));
        Assert.True(carrying.CanEnterFrom(Unregistered));
        Assert.Equal(["gold"], seen);
    }
}
