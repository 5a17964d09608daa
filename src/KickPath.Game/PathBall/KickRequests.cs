using KickPath.Game.PlayerCamera;

namespace KickPath.Game.PathBall;

/// <summary>
/// What the drawing panel and the ball ask of the kicker, the camera and the effects, for as long as those parts do not
/// answer these requests themselves. A method of the same name on the part itself always wins over these, so each one
/// falls silent as soon as its part has its own.
/// </summary>
public static class KickRequests
{
    /// <summary>The first sample of a stroke: the kicker starts its run-up, from its ready stance only.</summary>
    public static void StartKickAnimation(this PlayerController player)
    {
        if (player.InCinematic || player.status != CharacterStatus.StandReady)
        {
            return;
        }

        player.status = CharacterStatus.PrepareForKicking;
    }

    /// <summary>A stroke that gave no kick: the kicker goes back to its stance.</summary>
    public static void ReturnToPosition(this PlayerController player)
    {
        if (player.InCinematic)
        {
            return;
        }

        player.status = player.status switch
        {
            CharacterStatus.PrepareForKicking or CharacterStatus.FastKick => CharacterStatus.StandReady,
            CharacterStatus.Kicked => CharacterStatus.Returning,
            _ => player.status,
        };
    }

}
