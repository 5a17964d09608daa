/*
 * Steps a scene past the planned end of objects that remove themselves and checks them just before
 * and just after it. DestructionTimer and SpiritEffect also listen for a level restart, which
 * removes them early. Random choices, such as the spread of a timer or the picture of an emoji,
 * come from the scene's seed, so a run can be repeated. Frame lengths are often chosen so that a
 * stage ends inside a frame, where leftover time matters.
 */
using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.Tests.GameFlow;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.AudioEffects;

/// <summary>Objects that go by themselves: timed removal, fading sprites, floating emoji, pulsing props.</summary>
public sealed class ShortLivedVisualsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_ten_second_timer_removes_its_object_between_9_and_11_seconds(int seed)
    {
        using var s = new SpineScene(seed: seed);
        s.Play(s.Level());
        var corpse = s.Scene.CreateObject("Ragdoll");
        var timer = corpse.Add<DestructionTimer>();

        timer.SetTime(10f, true);

        // The time is spread by up to a tenth either way, so the test reads the planned value and
        // checks 0.05 s on each side of it.
        float planned = timer.TimeLeft;
        Assert.InRange(planned, 9f, 11f);
        s.RunFor(planned - 0.05);
        Assert.False(corpse.IsDestroyed);
        s.RunFor(0.1);
        Assert.True(corpse.IsDestroyed);
        Assert.False(timer.Launched);
    }

    [Fact]
    public void Timers_spread_their_times_and_an_exact_timer_keeps_its_own()
    {
        using var s = new SpineScene(seed: 7);
        var times = Enumerable.Range(0, 20).Select(_ =>
        {
            var t = s.Scene.CreateObject("Ragdoll").Add<DestructionTimer>();
            // False as the second argument does not keep a timer from running: the exact one below
            // is gone by 10.01 s.
            t.SetTime(10f, false);
            return t.TimeLeft;
        }).ToList();
        var exact = s.Scene.CreateObject("Exact").Add<DestructionTimer>();
        exact.ExactTimeValue = true;
        exact.SetTime(10f, false);

        Assert.True(times.Distinct().Count() > 10);
        Assert.All(times, t => Assert.InRange(t, 9f, 11f));
        Assert.Equal(10f, exact.TimeLeft);
        s.RunFor(10 - 0.02);
        Assert.False(exact.Owner.IsDestroyed);
        s.RunFor(0.03);
        Assert.True(exact.Owner.IsDestroyed);
    }

    [Fact]
    public void A_level_restart_removes_every_object_still_waiting_on_its_timer()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1));
        var waiting = Enumerable.Range(0, 3).Select(i =>
        {
            var obj = s.Scene.CreateObject("Corpse" + i);
            obj.Add<DestructionTimer>().SetTime(30f, true);
            return obj;
        }).ToList();
        // A timer that was never given a time is not waiting, so the restart leaves its object
        // alone.
        var untimed = s.Scene.CreateObject("Untimed").Add<DestructionTimer>();

        // A new attempt within the level keeps the waiting objects; only a level restart removes
        // them.
        s.Controller.NewHitRestart();
        s.Step();
        Assert.All(waiting, o => Assert.False(o.IsDestroyed));

        s.Controller.LevelRestart();
        s.Step();
        Assert.All(waiting, o => Assert.True(o.IsDestroyed));
        Assert.False(untimed.Owner.IsDestroyed);

        // The removed timers left the controller's event: a second restart finds nothing of theirs.
        s.Controller.LevelRestart();
        s.Step();
    }

    [Fact]
    public void A_spirit_fades_in_holds_and_fades_out_and_the_excess_of_each_stage_counts_towards_the_next()
    {
        using var s = new SpineScene();
        var sprite = SpiritEmoji(s);
        var spirit = sprite.Owner.Get<SpiritEffect>()!;
        // The stages are 0.15 s in, 0.2 s hold and 0.1 s out, in steps of 0.1 s. After 0.2 s the
        // hold is 0.05 s old; after 0.4 s it has run 0.25 s, so the fade out starts with 0.05 s;
        // the fifth step ends it.
        spirit.Set(0.15f, 0.2f, 0.1f);
        Assert.Equal(0f, sprite.Color.A);

        s.Host.Step(1, 0.1f);
        Assert.Equal(0.1f / 0.15f, sprite.Color.A, 1e-4f);
        s.Host.Step(1, 0.1f);
        Assert.Equal((1, 0.05f, 1f), (spirit.Stage, MathF.Round(spirit.StageTime, 4), sprite.Color.A));
        s.Host.Step(1, 0.1f);
        Assert.Equal(1, spirit.Stage);
        s.Host.Step(1, 0.1f);
        Assert.Equal((2, 0.05f), (spirit.Stage, MathF.Round(spirit.StageTime, 4)));
        Assert.False(sprite.Owner.IsDestroyed);
        s.Host.Step(1, 0.1f);
        Assert.Equal(0f, sprite.Color.A, 1e-5f);
        Assert.True(sprite.Owner.IsDestroyed);
    }

    [Fact]
    public void A_frame_longer_than_the_fade_in_moves_a_spirit_on_to_its_hold_with_the_rest_of_the_frame()
    {
        using var s = new SpineScene();
        var sprite = SpiritEmoji(s);
        var spirit = sprite.Owner.Get<SpiritEffect>()!;
        spirit.Set(0.05f, 0.05f, 0.5f);

        // 0.08 - 0.05 leaves 0.03 s for the hold. Another 0.03 s makes 0.06, past its 0.05 s, so
        // the fade out begins.
        s.Host.Step(1, 0.08f);
        Assert.Equal((1, 0.03f, 1f), (spirit.Stage, MathF.Round(spirit.StageTime, 4), sprite.Color.A));
        s.Host.Step(1, 0.03f);
        Assert.Equal(2, spirit.Stage);
    }

    [Fact]
    public void A_spirit_with_the_default_times_lasts_four_seconds_and_a_level_restart_clears_it_at_once()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        var lasting = SpiritEmoji(s);
        s.RunFor(3.9);
        Assert.False(lasting.Owner.IsDestroyed);
        Assert.True(lasting.Color.A is > 0f and < 1f);
        s.RunFor(0.2);
        Assert.True(lasting.Owner.IsDestroyed);

        var cleared = SpiritEmoji(s);
        cleared.Owner.Get<SpiritEffect>()!.Set(1f, 2f, 1f);
        // At 1.5 s the spirit is in its hold with more than two seconds to go, so only the restart
        // can have removed it.
        s.RunFor(1.5);
        s.Controller.LevelRestart();
        s.Step();
        Assert.True(cleared.Owner.IsDestroyed);
    }

    [Fact]
    public void An_emoji_rises_a_metre_fading_in_and_out_shows_one_of_the_four_pictures_and_faces_the_camera()
    {
        using var fx = new FxScene(seed: 3);
        var s = fx.Spine;
        var start = new Vector3(1f, 2f, 8f);
        var emoji = s.Scene.Assets.Instantiate("Prefs/angryEmoji")!;
        // The position is set after Instantiate and before the first frame, and still counts as
        // the height from which the emoji rises.
        emoji.Transform.Position = start;
        var sprite = emoji.Get<SpriteRenderer>()!;
        string[] pictures = ["Textures/em0", "Textures/em1", "Textures/em2", "Textures/em3"];

        // An emoji lives 2 s, so two steps give progress 0.1 and sixteen more give 0.9. Both are
        // halfway through a fade that takes a fifth of the life, hence alpha 0.5 each time.
        s.Host.Step(2, 0.1f);
        Assert.Contains(sprite.Texture!.Name, pictures);
        Assert.Equal(0.5f, sprite.Color.A, 1e-4f);
        s.Host.Step(16, 0.1f);
        Assert.Equal(0.9f, emoji.Get<Emoji>()!.Progress, 1e-4f);
        Assert.Equal(0.5f, sprite.Color.A, 1e-4f);
        Assert.Equal(start.Y + 0.9f, emoji.Transform.Position.Y, 1e-4f);
        var toCamera = Vector3.Normalize(FxScene.CameraPosition - emoji.Transform.Position);
        Assert.True(Vector3.Dot(emoji.Transform.Forward, toCamera) > 0.9999f);

        s.Host.Step(1, 0.1f);
        Assert.False(emoji.IsDestroyed);
        // Step 20 lands on the end of the life; one more leaves room for rounding in the summed
        // frame times.
        s.Host.Step(2, 0.1f);
        Assert.True(emoji.IsDestroyed);
    }

    [Fact]
    public void Emoji_share_the_pictures_and_pick_among_all_four()
    {
        using var s = new SpineScene(seed: 11);
        var seen = new HashSet<Texture>();
        for (int i = 0; i < 40; i++)
        {
            var emoji = s.Scene.Assets.Instantiate("Prefs/angryEmoji")!;
            // The picture is picked by the first frame, so the texture is read only after a step.
            s.Step();
            seen.Add(emoji.Get<SpriteRenderer>()!.Texture!);
            emoji.Destroy();
        }

        // Forty emoji with textures of their own would give more than four entries, so the count
        // shows both sharing and a full choice.
        Assert.Equal(4, seen.Count);
        Assert.All(seen, t => Assert.Same(t, s.Scene.Assets.Load<Texture>(t.Name)));
    }

    /// <summary>
    /// The first number counts half seconds. The size peaks at 1.15 after 1 s, is back to 1 after 2
    /// s, and the fifth row shows the pulse starting over.
    /// </summary>
    [Theory]
    [InlineData(1, 1.075f)]
    [InlineData(2, 1.15f)]
    [InlineData(3, 1.075f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1.075f)]
    public void A_scaler_pulses_between_its_size_and_fifteen_hundredths_more_every_two_seconds(int halfSeconds, float size)
    {
        using var s = new TestScene();
        var prop = s.Object("Prop");
        prop.Add<Scaler>();

        s.Step(halfSeconds * 5, 0.1f);

        Assert.Equal(halfSeconds * 0.5f, s.Scene.Clock.Time, 1e-4f);
        Assert.Equal(size, prop.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(prop.Transform.LocalScale, new Vector3(prop.Transform.LocalScale.X));
    }

    private static SpriteRenderer SpiritEmoji(SpineScene s)
    {
        // The object is created inactive and switched on last, so SpiritEffect wakes with the
        // sprite and its texture already in place.
        var obj = s.Scene.CreateObject("spiritEmoji", null, false);
        var sprite = obj.Add<SpriteRenderer>();
        sprite.Texture = s.Scene.Assets.Load<Texture>("Textures/em1");
        obj.Add<SpiritEffect>();
        obj.SetActive(true);
        return sprite;
    }
}
