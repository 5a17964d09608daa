using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// Four letter cubes float in a row before the goal. Every hit on a cube turns it to its next letter and ends the
/// attempt; when the four front letters spell the level's word the cubes fly up, the goal opens and the next goal wins.
/// Until then the goal's trigger is off, so no ball can score. Its level sets the special win condition.
/// </summary>
public class RiddleCubeMaster : RiddleMaster
{
    /// <summary>Cubes, letters of the word and faces of a cube.</summary>
    public const int COUNT = 4;

    /// <summary>Wait before the next attempt after a hit that does not spell the word, seconds.</summary>
    private const float WRONG_WORD_WAIT = 0.5f;

    /// <summary>Wait before the next attempt after the hit that spells it: the cubes fly off meanwhile, seconds.</summary>
    private const float SPELLED_WAIT = 3f;

    // Set by the level designer.
    internal char[] word = new char[COUNT];
    internal int[] lettersOrder = new int[COUNT];
    internal RiddleCube?[] _riddleCubes = new RiddleCube?[COUNT];
#pragma warning disable CS0649 // Set from the level template.
    internal Collider? _gatesTriggerZone;
#pragma warning restore CS0649

    /// <summary>The word has been spelled in this level run.</summary>
    public bool Completed { get; private set; }

    /// <summary>The cubes, in word order.</summary>
    public IReadOnlyList<RiddleCube?> Cubes => _riddleCubes;

    /// <summary>The word to spell.</summary>
    public string WordToSpell => new(word);

    protected override void OnFirstFrame() => SetOrder();

    /// <summary>Every cube back to its starting letter and pose.</summary>
    public void SetOrder()
    {
        for (int i = 0; i < COUNT && i < _riddleCubes.Length; i++)
        {
            var cube = _riddleCubes[i];
            if (cube.IsAlive())
            {
                cube!.Prepare(this, word, i < lettersOrder.Length ? lettersOrder[i] : 0);
            }
        }
    }

    /// <summary>Every level start: the starting letters, and the goal shut.</summary>
    public override void RestartRiddle()
    {
        SetOrder();
        if (_gatesTriggerZone.IsAlive())
        {
            _gatesTriggerZone!.Enabled = false;
        }

        Completed = false;
    }

    /// <summary>A cube turned: unless the word now reads in order the attempt ends; if it does, the cubes leave and the goal opens.</summary>
    public void CubeRotated(RiddleCube rc)
    {
        var gm = GameManager.Instance;
        for (int i = 0; i < COUNT; i++)
        {
            var cube = i < _riddleCubes.Length ? _riddleCubes[i] : null;
            if (!cube.IsAlive() || cube!.showingIndex != i)
            {
                gm?.NextStage(WRONG_WORD_WAIT, false);
                return;
            }
        }

        if (gm?.EffectsMaster is { } effects && effects.IsAlive())
        {
            effects.RiddleCompleteEffect(Transform.Position + new Vector3(0f, 1f, 0f) + (Vector3.UnitZ * 0.5f));
        }

        AudioMaster.PlayEffect(AudioEffectType.RiddleCompleted);
        Completed = true;
        foreach (var cube in _riddleCubes)
        {
            if (cube.IsAlive())
            {
                cube!.SetRiddleEnded();
            }
        }

        if (_gatesTriggerZone.IsAlive())
        {
            _gatesTriggerZone!.Enabled = true;
        }

        if (gm is null)
        {
            return;
        }

        if (gm.CameraController.IsAlive())
        {
            gm.CameraController!.ChangeViewMode(ViewMode.BackView, false);
        }

        if (gm.PlayerController.IsAlive())
        {
            gm.PlayerController!.ReturnToPosition();
        }

        gm.NextStage(SPELLED_WAIT, false);
    }

    /// <summary>A goal: it wins once the word is spelled (before that the goal's trigger is off).</summary>
    public override void BallInGateZone()
    {
        if (Completed)
        {
            GameManager.Instance?.RiddleVictory();
        }
    }
}
