/*
 * Loads the shipped content through the scene's asset store and checks the properties that the
 * game code relies on: paths, sizes, burst counts and clip lengths. The last test goes further and
 * builds the real main scene on a headless host, then follows one start and one kick through
 * GameManager, the effects master and the audio master. A renamed or retuned content file shows up
 * here, while the behaviour of the effects is tested with EffectsMaster itself.
 */
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Audio;
using KickPath.Platform.Effects;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>The shipped effect templates, pictures and clips load as the effects and the audio master expect.</summary>
public sealed class EffectsContentTests
{
    /// <summary>
    /// The number is the count in the template's first burst, with 0 for a template that has none.
    /// The riddle counts, 15 and 40, are the ones the effects master takes over as its own burst
    /// sizes.
    /// </summary>
    [Theory]
    [InlineData("Prefs/ballKickPE", 0)]
    [InlineData("Prefs/riddleHitPE", 15)]
    [InlineData("Prefs/riddleCompletedPE", 40)]
    [InlineData("Prefs/multiplierHitPE", 0)]
    public void Each_burst_effect_has_its_system_on_the_root_and_shows_nothing_until_asked(string path, int firstBurst)
    {
        using var s = new SpineScene();
        var obj = s.Scene.Assets.Instantiate(path)!;
        var ps = obj.Get<ParticleSystem>()!;

        // A second of running would reveal a system that starts by itself or emits at a steady
        // rate. Emit must then work on a system that is not playing.
        s.RunFor(1);

        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.AliveCount);
        Assert.Equal(0f, ps.EmissionRate);
        Assert.Equal(firstBurst, ps.Bursts.Count > 0 ? (int)ps.Bursts[0].Count.Min : 0);
        ps.Emit(5);
        Assert.Equal(5, ps.AliveCount);
        Assert.True(ps.StartLifetime.Max is > 0.1f and < 2f, "short and punchy");
    }

    [Theory]
    [InlineData("Textures/em0")]
    [InlineData("Textures/em1")]
    [InlineData("Textures/em2")]
    [InlineData("Textures/em3")]
    [InlineData("Textures/targetMarker")]
    public void Pictures_load_by_their_paths(string path)
    {
        using var s = new SpineScene();
        var texture = s.Scene.Assets.Load<Texture>(path);

        Assert.NotNull(texture);
        Assert.Equal(path + ".png", texture.SourceFile);
        Assert.Equal((128, 128), (texture.Width, texture.Height));
    }

    [Fact]
    public void There_are_at_least_four_loser_pictures()
    {
        using var s = new SpineScene();
        Assert.True(s.Scene.Assets.LoadAll<Texture>("Textures/losers").Count >= 4);
    }

    [Theory]
    [InlineData("Audio/ballKicked")]
    [InlineData("Audio/failure")]
    [InlineData("Audio/mobNoise")]
    [InlineData("Audio/victory")]
    [InlineData("Audio/boxerGloveExplode")]
    [InlineData("Audio/boxerGloveFail")]
    [InlineData("Audio/boxerGloveEnd")]
    public void Clips_load_by_their_paths_with_their_lengths(string path)
    {
        using var s = new SpineScene();
        var clip = s.Scene.Assets.Load<AudioClip>(path);

        Assert.NotNull(clip);
        Assert.Equal(path, clip.Name);
        Assert.Equal(path + ".wav", clip.SourceFile);
        Assert.True(clip.Length > 0.05f);
        // A second load by the same path must give the same object, so a clip is shared and not
        // read again.
        Assert.Same(clip, s.Scene.Assets.Load<AudioClip>(path));
    }

    [Fact]
    public void In_the_main_scene_the_start_button_starts_the_crowd_and_a_kick_puffs_at_the_ball_with_the_sound()
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { RethrowFaults = true }));
        Assert.NotNull(GameBootstrap.BuildMainScene(host.Scene));
        // The first frame has to run before GameManager.Current and its effects are used. No sound
        // may have started by then, because the crowd belongs to StartGame.
        host.Step(1f / 60f);
        var gm = GameManager.Current!;
        var effects = gm.EffectsMaster!;
        Assert.NotNull(effects.BallKickParticles);
        Assert.False(effects.TargetMarker!.ActiveSelf);
        Assert.Empty(host.SoundsStarted());

        gm.StartGame();
        host.Step(1f / 60f);
        var crowd = Assert.Single(host.SoundsStarted());
        Assert.Equal(("Audio/mobNoise", true), (crowd.Clip, crowd.Loop));
        // The expected volumes come from the shipped tuning, so a designer may change them without
        // breaking the test. Only the crowd is halved; the kick plays at the full effects volume.
        Assert.Equal(gm.DataGameMain.SoundVolume_Background * 0.5f, crowd.Volume, 1e-5f);

        effects.BallKickEffect(gm.ball!.Transform.Position);
        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
        host.Step(1f / 60f);
        Assert.True(effects.BallKickParticles!.AliveCount > 0);
        Assert.Equal("Audio/ballKicked", host.SoundsStarted()[^1].Clip);
        Assert.Equal(gm.DataGameMain.SoundVolume_Effects, host.SoundsStarted()[^1].Volume, 1e-5f);

        effects.TargetLockedEffect(gm.ball.Transform.Position + new System.Numerics.Vector3(0f, 0f, 10f));
        var camera = Camera.FindMain(host.Scene)!;
        // The marker is drawn nearer to the camera than the point it marks, so its distance must
        // be the smaller one.
        Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, effects.TargetMarker.Transform.Position) <
            System.Numerics.Vector3.Distance(camera.Transform.Position, gm.ball.Transform.Position + new System.Numerics.Vector3(0f, 0f, 10f)));
        gm.Owner.Destroy();
        host.Step(1f / 60f);
    }
}
