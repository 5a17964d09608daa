/*
 * Runs the effects and the background fade in a busy loop twice, first to warm them up and then to
 * measure the managed memory allocated on this thread. Both runs go through the same local
 * function, so the measured frames repeat work already done once. The count covers the scene's own
 * step as well as the effect calls.
 */
using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.Tests.GameFlow;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>Effects are kept, not remade: once each has been used, bursting them every frame allocates nothing.</summary>
public sealed class EffectsAllocationTests
{
    [Fact]
    public void Bursts_the_target_marker_and_the_background_fade_allocate_nothing_once_warm()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1));
        var fx = s.Controller.EffectsMaster!;
        var gate = s.Scene.CreateObject("Gate").Transform;
        var audio = AudioMaster.Default!;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(MathF.Sin(i), 0.2f, i * 0.1f);
                fx.BallKickEffect(p);
                fx.RiddleHitEffect(p);
                fx.RiddleCompleteEffect(p);
                gate.Position = p;
                fx.MultiplierHitEffect(gate);
                if (i % 30 == 0)
                {
                    // The marker and the fade down restart every 30 frames and the fade up comes
                    // 15 frames later, so both directions are measured.
                    fx.TargetLockedEffect(p + new Vector3(0f, 0f, 10f));
                    audio.LevelEnds();
                }
                else if (i % 30 == 15)
                {
                    audio.LevelStarts();
                }

                s.Step();
            }
        }

        Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: one burst is 40 particles, so more than 40 alive means
        // that bursts overlap while nothing is allocated.
        Assert.True(fx.RiddleCompleteParticles!.AliveCount > 40 && fx.TargetMarker!.ActiveSelf, "the effects should be busy");
        Assert.Equal(0, allocated);
    }
}
