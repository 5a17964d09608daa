using KickPath.Game.GameFlow;

namespace KickPath.Game.Mechanisms;

/// <summary>
/// The game controller's events one mechanism listens to, taken when it starts and given back exactly when it is
/// destroyed, and only while that controller is still the registered one.
/// </summary>
internal sealed class ActivatorSubscription
{
    private GameManager? _to;
    private Action? _restart;
    private Action? _levelRestart;
    private Action? _kicked;

    /// <summary>Subscribes whichever handlers are given.</summary>
    public GameManager? Take(Action? restart, Action? levelRestart, Action? kicked = null)
    {
        Release();
        _to = GameManager.Instance;
        if (_to is null)
        {
            return null;
        }

        _restart = restart;
        _levelRestart = levelRestart;
        _kicked = kicked;
        if (restart is not null)
        {
            _to.restartEvent += restart;
        }

        if (levelRestart is not null)
        {
            _to.levelRestartEvent += levelRestart;
        }

        if (kicked is not null)
        {
            _to.ballKickedEvent += kicked;
        }

        return _to;
    }

    /// <summary>Removes what <see cref="Take"/> subscribed.</summary>
    public void Release()
    {
        if (_to is not null && GameManager.Current == _to)
        {
            if (_restart is not null)
            {
                _to.restartEvent -= _restart;
            }

            if (_levelRestart is not null)
            {
                _to.levelRestartEvent -= _levelRestart;
            }

            if (_kicked is not null)
            {
                _to.ballKickedEvent -= _kicked;
            }
        }

        _to = null;
        _restart = null;
        _levelRestart = null;
        _kicked = null;
    }
}
