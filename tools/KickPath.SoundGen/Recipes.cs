namespace KickPath.SoundGen;

/// <summary>
/// The game's sounds, each synthesised from oscillators, noise and filters. Every recipe seeds its own random numbers,
/// so running the generator again writes the same files.
/// </summary>
public static class Recipes
{
    /// <summary>File name (without ".wav") and how to make it.</summary>
    public static IReadOnlyList<(string Name, Func<Signal> Make)> All { get; } =
    [
        ("ballKicked", BallKicked),
        ("failure", Failure),
        ("victory", Victory),
        ("mobNoise", MobNoise),
        ("boxerGloveExplode", BoxerGloveExplode),
        ("boxerGloveFail", BoxerGloveFail),
        ("boxerGloveEnd", BoxerGloveEnd),
        ("netSwish", NetSwish),
        ("whistle", Whistle),
        ("cheer", Cheer),
        ("pop", Pop),
        ("click", Click),
        ("wheelTick", WheelTick),
        ("miss", Miss),
    ];

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static Func<float, float> Hit(float decay, float attack = 0.002f) =>
        t => (t < attack ? t / attack : 1f) * MathF.Exp(-(t - attack) * decay);

    /// <summary>A leather thump: a falling low sine with a short slap on top.</summary>
    private static Signal BallKicked()
    {
        var rnd = new Random(1);
        var body = new Signal(0.3f).AddTone(t => 55f + (120f * MathF.Exp(-t * 30f)), Hit(16f));
        var slap = new Signal(0.3f).AddNoise(rnd, Hit(140f, 0.0005f)).BandPass(_ => 1800f, 0.8f);
        return body.Mix(slap, 0f, 0.7f).Drive(2f).Normalize(0.9f).Fade();
    }

    /// <summary>A sad descending brass line ending in a wobbling low note.</summary>
    private static Signal Failure()
    {
        var s = new Signal(1.55f);
        int[] notes = [67, 66, 65, 64];
        float at = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float len = last ? 0.75f : 0.27f;
            float f = Note(notes[i]);
            Func<float, float> freq = last ? t => f * (1f + (0.025f * MathF.Sin(2f * MathF.PI * 5f * t) * MathF.Min(1f, t * 3f))) : _ => f;
            float release = last ? 0.25f : 0.05f;
            s.AddTone(freq, t => MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (len - t) / release) * 0.5f, at, len, Wave.Saw);
            at += len + 0.02f;
        }

        return s.LowPass(1400f).LowPass(2200f).Normalize(0.75f).Fade(0.005f, 0.05f);
    }

    /// <summary>A bright rising arpeggio landing on a held major chord, with a little sparkle.</summary>
    private static Signal Victory()
    {
        var rnd = new Random(2);
        var s = new Signal(1.6f);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            Bell(s, Note(run[i]), i * 0.12f, 0.5f, 7f);
        }

        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            Bell(s, Note(n), 0.38f, 1.2f, 2.6f);
        }

        float top = Note(84);
        s.AddTone(t => top * (1f + (0.006f * MathF.Sin(2f * MathF.PI * 6f * t))), t => MathF.Min(1f, t / 0.03f) * MathF.Exp(-t * 2.2f) * 0.35f, 0.38f, 1.2f, Wave.Triangle);
        var sparkle = new Signal(1.6f).AddNoise(rnd, t => t < 0.38f ? 0f : 0.25f * MathF.Exp(-(t - 0.38f) * 5f)).HighPass(6000f);
        return s.Mix(sparkle).Normalize(0.8f).Fade(0.002f, 0.1f);
    }

    /// <summary>A low, steady crowd: rumbling filtered noise with murmuring voices, made to loop without a seam.</summary>
    private static Signal MobNoise()
    {
        var rnd = new Random(3);
        const float seconds = 6f;
        const float overlap = 0.5f;
        var bed = new Signal(seconds + overlap).AddNoise(rnd, _ => 1f).LowPass(700f).LowPass(900f);
        var s = new Signal(seconds + overlap).Mix(bed);
        for (int band = 0; band < 4; band++)
        {
            float centre = 280f + (band * 230f);
            float rate1 = 0.4f + (float)rnd.NextDouble();
            float rate2 = 0.9f + (float)rnd.NextDouble();
            float ph = (float)(rnd.NextDouble() * 6.28);
            var chatter = new Signal(seconds + overlap)
                .AddNoise(rnd, t => 0.6f + (0.4f * MathF.Sin((2f * MathF.PI * rate1 * t) + ph) * MathF.Sin((2f * MathF.PI * rate2 * t) + (ph * 2f))))
                .BandPass(_ => centre, 3f);
            s.Mix(chatter, 0f, 0.8f);
        }

        for (int v = 0; v < 14; v++)
        {
            float pitch = 100f + (float)(rnd.NextDouble() * 160);
            float glide = (float)(rnd.NextDouble() * 0.3);
            float syll = 2f + (float)(rnd.NextDouble() * 3);
            float ph = (float)(rnd.NextDouble() * 6.28);
            s.AddTone(
                t => pitch * (1f + (glide * 0.1f * MathF.Sin((2f * MathF.PI * 0.7f * t) + ph))),
                t => 0.05f * MathF.Max(0f, MathF.Sin((2f * MathF.PI * syll * t) + ph) * MathF.Sin((2f * MathF.PI * 0.31f * t) + ph)),
                0f,
                seconds + overlap,
                Wave.Saw);
        }

        return s.LowPass(1100f).HighPass(60f).Normalize(0.45f).MakeLoop(overlap);
    }

    /// <summary>A heavy punch: a deep thump under a noise burst whose brightness falls away.</summary>
    private static Signal BoxerGloveExplode()
    {
        var rnd = new Random(4);
        var thump = new Signal(0.7f).AddTone(t => 40f + (100f * MathF.Exp(-t * 22f)), Hit(9f));
        var blast = new Signal(0.7f).AddNoise(rnd, Hit(6f, 0.001f)).LowPass(t => 300f + (4000f * MathF.Exp(-t * 9f)));
        return thump.Mix(blast, 0f, 0.9f).Drive(3f).Normalize(0.9f).Fade(0.001f, 0.05f);
    }

    /// <summary>A comic "bwomp": a falling square wave through a closing wah.</summary>
    private static Signal BoxerGloveFail()
    {
        var s = new Signal(0.8f).AddTone(t => 110f + (220f * MathF.Exp(-t * 3.5f)), t => MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (0.8f - t) / 0.2f), 0f, 0.8f, Wave.Square);
        return s.BandPass(t => 400f + (900f * MathF.Exp(-t * 4f)), 2f).LowPass(1500f).Normalize(0.7f).Fade(0.002f, 0.05f);
    }

    /// <summary>A short two-note fall, soft and round: the ball is lost, the next try is coming.</summary>
    private static Signal Miss()
    {
        var s = new Signal(0.45f);
        s.AddTone(_ => Note(64), t => MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 9f) * 0.6f, 0f, 0.16f, Wave.Triangle);
        s.AddTone(t => Note(59) * (1f - (0.04f * t)), t => MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 6f) * 0.6f, 0.14f, 0.31f, Wave.Triangle);
        return s.LowPass(1800f).Normalize(0.6f).Fade(0.002f, 0.05f);
    }

    /// <summary>Two bright bell strikes, the second higher: the puzzle is done.</summary>
    private static Signal BoxerGloveEnd()
    {
        var s = new Signal(0.9f);
        Bell(s, Note(88), 0f, 0.9f, 5f);
        Bell(s, Note(93), 0.15f, 0.75f, 4f);
        return s.Normalize(0.7f).Fade(0.002f, 0.08f);
    }

    /// <summary>The ball brushing the net: a short swell of band-passed noise sliding down.</summary>
    private static Signal NetSwish()
    {
        var rnd = new Random(5);
        var s = new Signal(0.45f).AddNoise(rnd, t => MathF.Pow(MathF.Sin(MathF.PI * t / 0.45f), 2f) * MathF.Exp(-t * 3f));
        return s.BandPass(t => 3200f - (2000f * t / 0.45f), 1.5f).Normalize(0.6f).Fade();
    }

    /// <summary>A referee's pea whistle: a high tone trilling fast, with a little breath.</summary>
    private static Signal Whistle()
    {
        var rnd = new Random(6);
        Func<float, float> env = t => MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.7f - t) / 0.06f);
        var s = new Signal(0.7f).AddTone(t => 2900f + (140f * MathF.Sin(2f * MathF.PI * 32f * t)), env);
        var breath = new Signal(0.7f).AddNoise(rnd, env).BandPass(_ => 2900f, 4f);
        return s.Mix(breath, 0f, 0.5f).Normalize(0.55f).Fade();
    }

    /// <summary>A crowd's cheer swelling up and dying away.</summary>
    private static Signal Cheer()
    {
        var rnd = new Random(7);
        Func<float, float> swell = t => MathF.Min(1f, t / 0.25f) * MathF.Exp(-MathF.Max(0f, t - 0.35f) * 2.5f);
        var s = new Signal(1.2f).AddNoise(rnd, swell).BandPass(_ => 1100f, 0.7f);
        for (int v = 0; v < 16; v++)
        {
            float pitch = 190f + (float)(rnd.NextDouble() * 220);
            float rise = 1f + (float)(rnd.NextDouble() * 0.25);
            float start = (float)(rnd.NextDouble() * 0.15);
            s.AddTone(t => pitch * (1f + ((rise - 1f) * MathF.Min(1f, t / 0.3f))), t => 0.08f * swell(t), start, 1.2f - start, Wave.Saw);
        }

        return s.BandPass(_ => 850f, 0.9f).Normalize(0.7f).Fade(0.01f, 0.1f);
    }

    /// <summary>A quick bubbly blip for things popping in.</summary>
    private static Signal Pop() =>
        new Signal(0.12f).AddTone(t => 320f + (900f * MathF.Exp(-t * 25f)), Hit(35f, 0.001f)).Normalize(0.7f).Fade(0.001f, 0.01f);

    /// <summary>A crisp, dry button click.</summary>
    private static Signal Click()
    {
        var rnd = new Random(8);
        var s = new Signal(0.04f).AddTone(_ => 3000f, Hit(300f, 0.0003f));
        var tick = new Signal(0.04f).AddNoise(rnd, Hit(400f, 0.0002f)).HighPass(2000f);
        return s.Mix(tick).Normalize(0.5f).Fade(0.0002f, 0.005f);
    }

    /// <summary>A wooden tick of the fortune wheel's pointer.</summary>
    private static Signal WheelTick()
    {
        var rnd = new Random(9);
        var s = new Signal(0.05f).AddTone(_ => 1700f, Hit(90f, 0.0005f)).AddTone(_ => 2650f, t => 0.4f * Hit(150f, 0.0005f)(t));
        var knock = new Signal(0.05f).AddNoise(rnd, Hit(600f, 0.0002f)).BandPass(_ => 2000f, 1.2f);
        return s.Mix(knock, 0f, 0.6f).Normalize(0.55f).Fade(0.0003f, 0.006f);
    }

    /// <summary>A struck bell-like note: a fundamental with a few softer partials, each fading on its own.</summary>
    private static void Bell(Signal s, float f, float start, float length, float decay)
    {
        s.AddTone(_ => f, Hit(decay, 0.004f), start, length);
        s.AddTone(_ => f * 2f, t => 0.35f * Hit(decay * 1.6f, 0.004f)(t), start, length);
        s.AddTone(_ => f * 3f, t => 0.12f * Hit(decay * 2.5f, 0.004f)(t), start, length);
    }
}
