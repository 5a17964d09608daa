namespace KickPath.SoundGen;

/// <summary>A mono buffer of float samples and the few operations the sound recipes are made of.</summary>
public sealed class Signal
{
    public const int SampleRate = 22050;

    public Signal(float seconds)
    {
        Samples = new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => Length / (float)SampleRate;

    /// <summary>Adds a sine whose frequency is given per moment (Hz as a function of seconds), shaped by an envelope.</summary>
    public Signal AddTone(Func<float, float> frequency, Func<float, float> envelope, float start = 0f, float length = float.MaxValue, Wave wave = Wave.Sine)
    {
        double phase = 0;
        int from = (int)(start * SampleRate);
        int to = (int)Math.Min(Length, from + (Math.Min(length, Seconds) * SampleRate));
        for (int i = Math.Max(0, from); i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            phase += frequency(t) / SampleRate;
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Wave.Square => p < 0.5 ? 1f : -1f,
                Wave.Saw => (float)((2 * p) - 1),
                Wave.Triangle => (float)(1 - (4 * Math.Abs(p - 0.5))),
                _ => (float)Math.Sin(2 * Math.PI * p),
            };
            Samples[i] += v * envelope(t);
        }

        return this;
    }

    /// <summary>Adds white noise shaped by an envelope.</summary>
    public Signal AddNoise(Random random, Func<float, float> envelope, float start = 0f, float length = float.MaxValue)
    {
        int from = (int)(start * SampleRate);
        int to = (int)Math.Min(Length, from + (Math.Min(length, Seconds) * SampleRate));
        for (int i = Math.Max(0, from); i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            Samples[i] += (float)((random.NextDouble() * 2) - 1) * envelope(t);
        }

        return this;
    }

    /// <summary>Mixes another signal in at a time offset.</summary>
    public Signal Mix(Signal other, float start = 0f, float gain = 1f)
    {
        int from = (int)(start * SampleRate);
        for (int i = 0; i < other.Length && from + i < Length; i++)
        {
            Samples[from + i] += other.Samples[i] * gain;
        }

        return this;
    }

    /// <summary>One-pole low-pass with a cutoff that may move over time.</summary>
    public Signal LowPass(Func<float, float> cutoff)
    {
        float y = 0f;
        for (int i = 0; i < Length; i++)
        {
            float a = Coefficient(cutoff(i / (float)SampleRate));
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }

        return this;
    }

    public Signal LowPass(float cutoff) => LowPass(_ => cutoff);

    /// <summary>One-pole high-pass: the signal less its low-passed self.</summary>
    public Signal HighPass(float cutoff)
    {
        float a = Coefficient(cutoff);
        float y = 0f;
        for (int i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] -= y;
        }

        return this;
    }

    /// <summary>Resonant band-pass (a biquad), for formants and whooshes; the centre may move over time.</summary>
    public Signal BandPass(Func<float, float> centre, float q)
    {
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < Length; i++)
        {
            double w = 2 * Math.PI * Math.Clamp(centre(i / (float)SampleRate), 20f, SampleRate * 0.45f) / SampleRate;
            double alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            float b0 = (float)(alpha / a0);
            float a1 = (float)(-2 * Math.Cos(w) / a0);
            float a2 = (float)((1 - alpha) / a0);
            float x = Samples[i];
            float y = (b0 * x) - (b0 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            Samples[i] = y;
        }

        return this;
    }

    /// <summary>Soft saturation, for punch.</summary>
    public Signal Drive(float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * amount) / norm;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public Signal Normalize(float peak)
    {
        float max = 1e-9f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        float g = peak / max;
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= g;
        }

        return this;
    }

    /// <summary>Short fades at both ends so the sound never starts or stops with a click.</summary>
    public Signal Fade(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(Length, (int)(inSeconds * SampleRate));
        int fout = Math.Min(Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fin; i++)
        {
            Samples[i] *= i / (float)fin;
        }

        for (int i = 0; i < fout; i++)
        {
            Samples[Length - 1 - i] *= i / (float)fout;
        }

        return this;
    }

    /// <summary>
    /// Makes the buffer loop without a seam: the last <paramref name="overlap"/> seconds are blended into the start and
    /// then cut off, so the end runs straight into the beginning.
    /// </summary>
    public Signal MakeLoop(float overlap)
    {
        int n = (int)(overlap * SampleRate);
        int keep = Length - n;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Samples[i] = (Samples[i] * MathF.Sqrt(k)) + (Samples[keep + i] * MathF.Sqrt(1 - k));
        }

        Array.Clear(Samples, keep, n);
        LoopLength = keep;
        return this;
    }

    /// <summary>Samples written to the file; shorter than the buffer after <see cref="MakeLoop"/>.</summary>
    public int LoopLength { get; private set; }

    private static float Coefficient(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);
}
