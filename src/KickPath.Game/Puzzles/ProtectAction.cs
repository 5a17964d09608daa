namespace KickPath.Game.Puzzles;

/// <summary>The save move the goalkeeper chose in this attempt.</summary>
public enum ProtectAction : byte
{
    /// <summary>No save move yet.</summary>
    Nothing = 0,

    /// <summary>Kicks a low ball away.</summary>
    Kick = 1,

    /// <summary>Jumps for a high ball.</summary>
    Jump = 2,
}
