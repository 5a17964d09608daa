namespace KickPath.Game.Mechanisms;

/// <summary>A mechanism an activator drives: switched on, switched off, and asked whether it is fully on.</summary>
public interface IActivable
{
    void Activate();

    void Deactivate();

    bool IsActivated();
}
