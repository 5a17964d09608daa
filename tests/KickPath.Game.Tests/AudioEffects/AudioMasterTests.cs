/*
 * Drives AudioMaster through its static PlayEffect and the controller's level events, then checks
 * the starts recorded by the headless host and the volumes of the sources. The master is created
 * on demand and kept in the static Default, so each test builds a scene of its own and disposes it
 * at the end. Time moves only when a test steps the scene, so fades are checked by running for a
 * set time and reading the volume. FxScene serves the tests that need their own tuning or a clip
 * left out.
 */
using KickPath.Game.AudioEffects;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Audio;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>What the player hears: each sound on its source at the tuned volume, the crowd loop under the game, and
/// silence rather than trouble when a clip is missing.</summary>
public sealed class AudioMasterTests
{
    /// <summary>
    /// A null clip marks an effect with no sound: the request still builds the master, but nothing
    /// starts and the source stays idle.
    /// </summary>
    [Theory]
    [InlineData(AudioEffectType.BallKicked, "Audio/ballKicked", "ballSource", false)]
    [InlineData(AudioEffectType.BoxerGloveLevel_Explode, "Audio/boxerGloveExplode", "ballSource", false)]
    [InlineData(AudioEffectType.BoxerGloveLevel_Fail, "Audio/boxerGloveFail", "ballSource", false)]
    [InlineData(AudioEffectType.BoxerGloveLevel_End, "Audio/boxerGloveEnd", "ballSource", false)]
    [InlineData(AudioEffectType.Failure, "Audio/failure", "backwards", false)]
    [InlineData(AudioEffectType.Victory, "Audio/victory", "backwards", false)]
    [InlineData(AudioEffectType.MobNoise, "Audio/mobNoise", "background", true)]
    [InlineData(AudioEffectType.PlayerHit, null, "player", false)]
    [InlineData(AudioEffectType.BallHitObstacle, null, "player", false)]
    [InlineData(AudioEffectType.GoalCounted, null, "player", false)]
    public void The_first_request_builds_the_master_with_four_sources_and_plays_the_clip_on_its_own(
        AudioEffectType id, string? clip, string sourceName, bool loops)
    {
        using var s = new SpineScene();
        Assert.Null(AudioMaster.Default);

        // The host lists both starts, but they share one source, so the second replaces the first
        // and PlayingCount is 1, not 2.
        AudioMaster.PlayEffect(id);
        AudioMaster.PlayEffect(id);

        var master = Assert.Single(s.Scene.FindComponents<AudioMaster>());
        Assert.Same(master, AudioMaster.Default);
        Assert.Equal("audioMaster", master.Owner.Name);
        Assert.NotNull(master.Owner.Get<AudioListener>());
        Assert.Equal(["backwards", "ballSource", "player", "background"], master.Transform.Children.Select(c => c.Object.Name));
        var source = master.Transform.FindChild(sourceName)!.Object.Get<AudioSource>()!;
        var started = s.Host.SoundsStarted();
        if (clip is null)
        {
            Assert.Empty(started);
            Assert.False(source.IsPlaying);
        }
        else
        {
            Assert.Equal([clip, clip], started.Select(x => x.Clip));
            Assert.All(started, x => Assert.Equal(loops, x.Loop));
            Assert.True(source.IsPlaying);
            Assert.Equal(1, s.Host.Sounds()!.PlayingCount);
        }
    }

    /// <summary>
    /// The two volumes are read at different moments: the effects volume when the master is built,
    /// the background volume again at level start.
    /// </summary>
    [Fact]
    public void Sounds_play_at_the_tuned_volumes_and_the_effects_volume_holds_until_the_master_is_rebuilt()
    {
        using var fx = new FxScene(""" "_soundVolume_Background": 0.6, "_soundVolume_Effects": 0.8 """);
        var s = fx.Spine;

        AudioMaster.PlayEffect(AudioEffectType.MobNoise);
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
        AudioMaster.PlayEffect(AudioEffectType.Victory);

        var started = s.Host.SoundsStarted();
        // The crowd plays at half its tuned volume: 0.6 * 0.5 = 0.3.
        Assert.Equal(0.3f, started[0].Volume, 1e-5f);
        Assert.True(started[0].Loop);
        Assert.Equal(0.8f, started[1].Volume, 1e-5f);
        Assert.Equal(0.8f, started[2].Volume, 1e-5f);

        fx.Retune(""" "_soundVolume_Background": 0.2, "_soundVolume_Effects": 0.1 """);
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
        Assert.Equal(0.8f, s.Host.SoundsStarted()[^1].Volume, 1e-5f);

        // The background is read again at every level start.
        s.Play(s.Level());
        // Half a second outlasts the fade, so the volume has settled at its new target, 0.2 * 0.5
        // = 0.1.
        s.RunFor(0.5);
        Assert.Equal(0.1f, AudioMaster.Default!.Background!.Volume, 1e-5f);

        AudioMaster.Default.Owner.Destroy();
        s.Step();
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
        Assert.Equal(0.1f, s.Host.SoundsStarted()[^1].Volume, 1e-5f);
    }

    [Fact]
    public void Each_clip_is_loaded_once_for_the_whole_run_even_across_a_rebuilt_master()
    {
        using var s = new SpineScene();
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
        var first = AudioMaster.Default!;
        var clip = first.BallSource!.Clip;
        Assert.NotNull(clip);

        first.Owner.Destroy();
        s.Step();
        // Emptying the asset cache rules it out as the reason both masters hold the same clip. The
        // last assertion confirms it was emptied, since a fresh load gives a different object.
        s.Scene.Assets.ClearCache();
        Assert.Null(AudioMaster.Default);
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);

        var second = AudioMaster.Default!;
        Assert.NotSame(first, second);
        Assert.Same(clip, second.BallSource!.Clip);
        Assert.Single(s.Scene.FindComponents<AudioMaster>());
        Assert.NotSame(clip, s.Scene.Assets.Load<AudioClip>("Audio/ballKicked"));
    }

    [Fact]
    public void A_missing_clip_is_one_log_line_and_silence_however_often_it_is_asked_for()
    {
        using var fx = new FxScene(withoutClips: ["victory"]);
        var s = fx.Spine;
        // Failure goes first so that the shared source is busy: the request for the missing
        // victory must still stop it and leave its Clip null.
        AudioMaster.PlayEffect(AudioEffectType.Failure);

        for (int i = 0; i < 3; i++)
        {
            AudioMaster.PlayEffect(AudioEffectType.Victory);
            // With the asset cache emptied each time, the single log line cannot be owed to that
            // cache remembering the miss.
            s.Scene.Assets.ClearCache();
            s.Step();
        }

        Assert.Equal(1, s.Scene.Log.Lines.Count(l => l.Text.Contains("Audio/victory", StringComparison.Ordinal)));
        Assert.Equal(["Audio/failure"], s.Host.SoundsStarted().Select(x => x.Clip));
        Assert.False(AudioMaster.Default!.BackwardSource!.IsPlaying);
        Assert.Null(AudioMaster.Default.BackwardSource.Clip);
    }

    [Fact]
    public void The_crowd_loop_starts_with_the_game_drops_under_the_closing_pose_and_comes_back_at_the_next_level()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var master = AudioMaster.Default!;
        var crowd = master.Background!;
        Assert.Equal(["Audio/mobNoise"], s.Host.SoundsStarted().Select(x => x.Clip));
        Assert.True(s.Host.SoundsStarted()[0].Loop);
        Assert.Equal(0.5f, crowd.Volume);

        double t0 = s.Now;
        s.Controller.BallReachedGates();
        double start = RunUntilCinematic(s, t0);
        // The loop may end a little after the recorded time, so the wait counts from that time. At
        // 0.15 s a 0.3 s fade from 0.5 to 0.2 is halfway, near 0.35.
        s.RunFor(start + 0.15 - s.Now);
        Assert.InRange(crowd.Volume, 0.33f, 0.37f);
        s.RunFor(0.2);
        Assert.Equal(0.2f, crowd.Volume, 1e-5f);
        Assert.False(master.BackgroundFading);

        // Nothing stops the loop: it plays on through the cinematic and the next level.
        s.RunFor(3);
        Assert.True(crowd.IsPlaying);
        Assert.Equal(1, s.Host.Sounds()!.CountStarted("Audio/mobNoise"));
        s.Controller.LevelRestart();
        s.RunFor(0.15);
        Assert.InRange(crowd.Volume, 0.33f, 0.37f);
        s.RunFor(0.2);
        Assert.Equal(0.5f, crowd.Volume, 1e-5f);
        Assert.True(crowd.IsPlaying);
    }

    [Fact]
    public void Victory_cuts_failure_off_and_a_level_restart_stops_a_failure_tune_but_lets_a_victory_finish()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var master = AudioMaster.Default!;
        var tunes = master.BackwardSource!;

        // Both tunes use the backwards source, so starting one ends the other.
        // BackwardSourcePlayingClip tells which one it holds.
        AudioMaster.PlayEffect(AudioEffectType.Failure);
        AudioMaster.PlayEffect(AudioEffectType.Victory);
        Assert.False(s.Host.Sounds()!.IsClipPlaying("Audio/failure"));
        Assert.True(s.Host.Sounds()!.IsClipPlaying("Audio/victory"));

        master.LevelStarts();
        Assert.True(tunes.IsPlaying);
        Assert.Equal(AudioEffectType.Victory, master.BackwardSourcePlayingClip);

        AudioMaster.PlayEffect(AudioEffectType.Failure);
        s.Controller.LevelRestart();
        Assert.False(tunes.IsPlaying);
        Assert.Equal(AudioEffectType.Empty, master.BackwardSourcePlayingClip);
    }

    [Fact]
    public void Two_closing_poses_in_a_row_keep_the_background_at_four_tenths()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var master = AudioMaster.Default!;

        // The lowered volume comes from the tuned one, not from the current target: 0.5 * 0.4 =
        // 0.2 both times, where scaling the target again would give 0.08.
        master.LevelEnds();
        master.LevelEnds();
        s.RunFor(1);

        Assert.Equal(0.2f, master.TargetBackgroundVolume, 1e-6f);
        Assert.Equal(0.2f, master.Background!.Volume, 1e-5f);
    }

    [Fact]
    public void A_destroyed_master_leaves_the_controllers_events()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var master = AudioMaster.Default!;
        master.LevelEnds();
        s.RunFor(1);
        master.Owner.Destroy();
        s.Step();

        // A master still listening would raise its target back to 0.5 here, so the unchanged 0.2
        // shows that it has let go.
        s.Controller.LevelRestart();
        s.RunFor(1);

        Assert.Equal(0.2f, master.TargetBackgroundVolume, 1e-6f);
        Assert.Null(AudioMaster.Default);
    }

    /// <summary>
    /// Steps until endCinematic is recorded, for at most 5 simulated seconds, and returns its
    /// recorded time. Throws when it did not come, so the test stops here and not at a puzzling
    /// volume.
    /// </summary>
    private static double RunUntilCinematic(SpineScene s, double from)
    {
        while (s.TimeOf("endCinematic", from) is null && s.Now < from + 5)
        {
            s.Step();
        }

        return s.TimeOf("endCinematic", from) ?? throw new InvalidOperationException("no cinematic");
    }
}
