namespace Tumbrel.Forge.Sounds;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// The synthesiser: oscillators with pitch glides, ADSR envelopes, FM bells, plucked strings (Karplus-Strong),
/// noise bursts and one-pole / state-variable filters. Everything renders to float buffers at a given rate.
/// </summary>
public static class Synth
{
    public static float Midi(double note) => (float)(440.0 * Math.Pow(2.0, (note - 69.0) / 12.0));

    /// <summary>An ADSR envelope value at time t of a note lasting <paramref name="hold"/> seconds before release.</summary>
    public static float Envelope(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < attack)
        {
            return attack <= 0 ? 1 : t / attack;
        }

        float level = t < attack + decay ? 1f - (1f - sustain) * ((t - attack) / decay) : sustain;
        if (t > hold)
        {
            float r = (t - hold) / release;
            float atHold = hold < attack + decay ? 1f - (1f - sustain) * ((hold - attack) / decay) : sustain;
            level = r >= 1 ? 0 : atHold * (1f - r) * (1f - r);
        }

        return Math.Max(level, 0);
    }

    /// <summary>
    /// An oscillator gliding exponentially from f0 to f1 over its length, shaped by an ADSR envelope.
    /// Square and saw are built from a few harmonics so they stay soft and free of aliasing.
    /// </summary>
    public static float[] Tone(int rate, Wave wave, float f0, float f1, float seconds, float attack, float decay, float sustain, float release, float vibrato = 0)
    {
        int n = (int)((seconds + release) * rate);
        var buf = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float k = Math.Min(t / seconds, 1f);
            double f = f0 * Math.Pow(f1 / f0, k) * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
            phase += f / rate;
            double p = phase - Math.Floor(phase);
            buf[i] = Shape(wave, p, f, rate) * Envelope(t, attack, decay, sustain, seconds, release);
        }

        return buf;
    }

    private static float Shape(Wave wave, double p, double f, int rate)
    {
        double x = 2 * Math.PI * p;
        switch (wave)
        {
            case Wave.Sine:
                return (float)Math.Sin(x);
            case Wave.Triangle:
                return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            case Wave.Square:
                {
                    double s = 0;
                    for (int h = 1; h <= 9 && h * f < rate / 2.5; h += 2)
                    {
                        s += Math.Sin(x * h) / h;
                    }

                    return (float)(s * 0.9);
                }

            default:
                {
                    double s = 0;
                    for (int h = 1; h <= 8 && h * f < rate / 2.5; h++)
                    {
                        s += Math.Sin(x * h) / h;
                    }

                    return (float)(s * 0.6);
                }
        }
    }

    /// <summary>A two-operator FM bell: bright attack, mellow tail.</summary>
    public static float[] Bell(int rate, float freq, float seconds, float ratio = 3.5f, float index = 2.2f)
    {
        int n = (int)(seconds * rate);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Exp(-t * 5.5f / seconds) * Math.Min(t / 0.002f, 1f);
            float modEnv = MathF.Exp(-t * 9f / seconds);
            double mod = Math.Sin(2 * Math.PI * freq * ratio * t) * index * modEnv;
            buf[i] = (float)Math.Sin(2 * Math.PI * freq * t + mod) * env;
        }

        return buf;
    }

    /// <summary>A plucked string: a noise burst circulating through a damped delay line.</summary>
    public static float[] Pluck(int rate, float freq, float seconds, Noise noise, float damping = 0.996f, float brightness = 0.5f)
    {
        int n = (int)(seconds * rate);
        int period = Math.Max(2, (int)MathF.Round(rate / freq));
        var line = new float[period];
        float prev = 0;
        for (int i = 0; i < period; i++)
        {
            float v = noise.Next();
            prev = prev + (v - prev) * (0.25f + brightness * 0.7f);
            line[i] = prev;
        }

        var buf = new float[n];
        int idx = 0;
        for (int i = 0; i < n; i++)
        {
            int next = (idx + 1) % period;
            float outv = line[idx];
            line[idx] = damping * 0.5f * (line[idx] + line[next]);
            buf[i] = outv;
            idx = next;
        }

        float fade = Math.Min(0.02f * rate, n);
        for (int i = 0; i < fade; i++)
        {
            buf[n - 1 - i] *= i / fade;
        }

        return buf;
    }

    /// <summary>White noise with an exponential decay (and a short attack).</summary>
    public static float[] NoiseBurst(int rate, float seconds, Noise noise, float attack, float decayPerSecond)
    {
        int n = (int)(seconds * rate);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = (attack > 0 ? Math.Min(t / attack, 1f) : 1f) * MathF.Exp(-t * decayPerSecond);
            float tail = Math.Min((n - i) / (0.01f * rate), 1f);
            buf[i] = noise.Next() * env * tail;
        }

        return buf;
    }

    /// <summary>
    /// State-variable band/low/high pass with a cutoff that moves from c0 to c1 (Hz) over the buffer.
    /// It runs twice per sample, which keeps it stable up to high cutoffs.
    /// </summary>
    public static float[] Filter(float[] input, int rate, FilterKind kind, float c0, float c1, float q = 0.7f)
    {
        var outBuf = new float[input.Length];
        float low = 0, band = 0, high = 0;
        float damp = 1f / q;
        for (int i = 0; i < input.Length; i++)
        {
            float k = input.Length > 1 ? (float)i / (input.Length - 1) : 0;
            float cutoff = Math.Min(c0 * MathF.Pow(c1 / c0, k), rate * 0.3f);
            float f = 2f * MathF.Sin(MathF.PI * cutoff / (2f * rate));
            for (int pass = 0; pass < 2; pass++)
            {
                low += f * band;
                high = input[i] - low - damp * band;
                band += f * high;
            }

            outBuf[i] = kind switch
            {
                FilterKind.Low => low,
                FilterKind.High => high,
                _ => band,
            };
        }

        return outBuf;
    }

    public static float[] Scale(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }

        return buf;
    }

    /// <summary>Soft saturation then scaling so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Master(float[] buf, float peak)
    {
        float max = 1e-6f;
        foreach (float s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = MathF.Tanh(buf[i] / max * 1.3f) / MathF.Tanh(1.3f) * peak;
        }

        return buf;
    }
}

public enum FilterKind
{
    Low,
    Band,
    High,
}

/// <summary>
/// A mixing buffer. A looping mix wraps every sound that runs past the end around to the start, so the
/// last sample flows into the first and the loop has no seam.
/// </summary>
public sealed class Mix(int rate, float seconds, bool loop = false)
{
    public int Rate { get; } = rate;

    public float[] Buffer { get; } = new float[(int)MathF.Round(seconds * rate)];

    public void Add(float[] sound, float at = 0, float gain = 1f)
    {
        int start = (int)MathF.Round(at * Rate);
        int n = Buffer.Length;
        for (int i = 0; i < sound.Length; i++)
        {
            int j = start + i;
            if (loop)
            {
                Buffer[((j % n) + n) % n] += sound[i] * gain;
            }
            else if (j >= 0 && j < n)
            {
                Buffer[j] += sound[i] * gain;
            }
        }
    }

    /// <summary>Short fades at both ends of a one-shot, so it never starts or stops on a non-zero sample.</summary>
    public float[] Finish(float peak)
    {
        if (!loop)
        {
            int fadeIn = Math.Min(Buffer.Length, Rate / 500);
            for (int i = 0; i < fadeIn; i++)
            {
                Buffer[i] *= (float)i / fadeIn;
            }

            int fade = Math.Min(Buffer.Length, Rate / 100);
            for (int i = 0; i < fade; i++)
            {
                Buffer[Buffer.Length - 1 - i] *= (float)i / fade;
            }
        }

        return Synth.Master(Buffer, peak);
    }
}
