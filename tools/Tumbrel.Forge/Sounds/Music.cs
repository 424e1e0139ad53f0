/*
 * Composes a looping track from a table with one chord per bar. Lobby and Online supply the table,
 * tempo, seed and style; Compose has MakeMelody write the tune, then walks the bars and adds pad,
 * bass, arpeggio, melody and drums to one wrapping Mix, which Synth.Master levels at the end.
 * Melody, plucks, snare and hats draw from one Noise generator, so adding or moving a draw changes
 * the sounds made after it.
 */
namespace Tumbrel.Forge.Sounds;

/// <summary>
/// The two background loops. Both are composed on an exact bar grid and mixed into a wrapping buffer, so
/// notes ringing past the last bar continue at the start and the file loops without a click.
/// </summary>
public static class Music
{
    /// <summary>Chord roots (MIDI) and qualities for one bar each.</summary>
    private readonly record struct Chord(int Root, bool Minor)
    {
        /// <summary>
        /// A minor third is 3 semitones and a major third 4, so new(57, true) yields 57, 60, 64.
        /// </summary>
        public int[] Tones => Minor ? [Root, Root + 3, Root + 7] : [Root, Root + 4, Root + 7];
    }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>Main menu and local games: relaxed, bright, 120 bpm, 16 bars (32 s).</summary>
    public static float[] Lobby(int rate)
    {
        Chord[] bars =
        [
            new(60, false), new(57, true), new(53, false), new(55, false),
            new(60, false), new(52, true), new(53, false), new(55, false),
            new(57, true), new(53, false), new(60, false), new(55, false),
            new(53, false), new(55, false), new(60, false), new(60, false),
        ];
        return Compose(rate, bars, bpm: 120, seed: 1101, energetic: false);
    }

    /// <summary>Online screens and games: brisker and in minor, 128 bpm, 20 bars (37.5 s).</summary>
    public static float[] Online(int rate)
    {
        Chord[] bars =
        [
            new(57, true), new(53, false), new(60, false), new(55, false),
            new(57, true), new(53, false), new(60, false), new(55, false),
            new(50, true), new(53, false), new(57, true), new(52, false),
            new(50, true), new(53, false), new(55, false), new(55, false),
            new(57, true), new(53, false), new(55, false), new(57, true),
        ];
        return Compose(rate, bars, bpm: 128, seed: 2207, energetic: true);
    }

    private static float[] Compose(int rate, Chord[] bars, int bpm, uint seed, bool energetic)
    {
        float beat = 60f / bpm;
        float barLength = beat * 4;
        var mix = new Mix(rate, barLength * bars.Length, loop: true);
        var noise = new Noise(seed);
        // Drawn before any layer uses the noise, so changes to the instruments below leave the
        // tune alone.
        float[][] phrase = MakeMelody(bars, noise);

        for (int b = 0; b < bars.Length; b++)
        {
            Chord chord = bars[b];
            float t0 = b * barLength;

            foreach (int tone in chord.Tones)
            {
                // Hold plus release outlasts the bar (at 120 bpm 1.9 + 0.5 = 2.4 s against 2 s),
                // so each chord fades under the next and the last one under the first.
                float[] pad = Synth.Tone(rate, Wave.Triangle, Synth.Midi(tone), Synth.Midi(tone), barLength * 0.95f, 0.25f, 0.5f, 0.7f, 0.5f, 0.003f);
                mix.Add(Synth.Filter(pad, rate, FilterKind.Low, 1400, 1400), t0, energetic ? 0.05f : 0.07f);
            }

            float[] bassBeats = energetic ? [0, 0.5f, 1, 1.5f, 2, 2.5f, 3, 3.5f] : [0, 1.5f, 2, 3.5f];
            foreach (float at in bassBeats)
            {
                // The bass sits two octaves below the root; in the energetic style the half-beats
                // jump up one, so root 57 alternates 33 and 45.
                int note = chord.Root - 24 + (energetic && at % 1 != 0 ? 12 : 0);
                float len = energetic ? beat * 0.4f : beat * 0.9f;
                float[] bass = Synth.Tone(rate, energetic ? Wave.Saw : Wave.Sine, Synth.Midi(note), Synth.Midi(note), len, 0.005f, 0.15f, 0.6f, 0.08f);
                mix.Add(energetic ? Synth.Filter(bass, rate, FilterKind.Low, 900, 500) : bass, t0 + at * beat, energetic ? 0.28f : 0.32f);
            }

            int steps = energetic ? 16 : 8;
            int[] arpOrder = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int s = 0; s < steps; s++)
            {
                // Every fourth step leaps an extra octave: over root 60 major, the first four
                // steps play 72, 76, 79, 88.
                int tone = chord.Tones[arpOrder[s % arpOrder.Length]] + 12 + (s % 4 == 3 ? 12 : 0);
                float at = t0 + s * barLength / steps;
                float[] pl = Synth.Pluck(rate, Synth.Midi(tone), energetic ? 0.35f : 0.6f, noise, 0.994f, energetic ? 0.35f : 0.2f);
                mix.Add(pl, at, energetic ? 0.08f : 0.1f);
            }

            float[] line = phrase[b];
            for (int i = 0; i + 2 < line.Length; i += 3)
            {
                float at = t0 + line[i] * beat;
                float len = line[i + 2] * beat;
                float freq = Synth.Midi(line[i + 1]);
                if (energetic)
                {
                    mix.Add(Synth.Tone(rate, Wave.Square, freq, freq, len * 0.8f, 0.01f, 0.1f, 0.5f, 0.1f, 0.004f), at, 0.07f);
                }
                else
                {
                    // Half a beat at 120 bpm is 0.25 s, which scales to 0.4 s and is raised to 0.5
                    // s, so short notes still ring.
                    mix.Add(Synth.Bell(rate, freq, Math.Max(len * 1.6f, 0.5f), 2f, 1.3f), at, 0.16f);
                }
            }

            Drums(mix, noise, t0, beat, energetic, b % 4 == 3);
        }

        // Edge fades would leave a dip at the seam, so the loop gets levelling only; Master works
        // on mix.Buffer in place.
        return Synth.Master(mix.Buffer, 0.8f);
    }

    private static void Drums(Mix mix, Noise noise, float t0, float beat, bool energetic, bool fill)
    {
        int rate = mix.Rate;
        float[] kicks = energetic ? [0, 1, 2, 3] : [0, 2];
        foreach (float k in kicks)
        {
            mix.Add(Synth.Tone(rate, Wave.Sine, 150, 45, 0.14f, 0.001f, 0.12f, 0.2f, 0.06f), t0 + k * beat, energetic ? 0.45f : 0.35f);
        }

        foreach (float s in new float[] { 1, 3 })
        {
            float[] snare = Synth.Filter(Synth.NoiseBurst(rate, 0.18f, noise, 0.001f, 22f), rate, FilterKind.Band, 1800, 1200, 0.9f);
            mix.Add(snare, t0 + s * beat, energetic ? 0.3f : 0.18f);
        }

        int hats = energetic ? 8 : 8;
        for (int h = 0; h < hats; h++)
        {
            float[] hat = Synth.Filter(Synth.NoiseBurst(rate, 0.05f, noise, 0, 70f), rate, FilterKind.High, 7000, 7000);
            mix.Add(hat, t0 + h * beat / 2, (h % 2 == 1 ? 0.1f : 0.06f) * (energetic ? 1.3f : 0.8f));
        }

        if (fill)
        {
            for (int i = 0; i < 4; i++)
            {
                // Four toms a quarter beat apart fill the last beat, starting at 220, 190, 160 and
                // 130 Hz.
                float[] tom = Synth.Tone(rate, Wave.Sine, 220 - i * 30, 120 - i * 15, 0.1f, 0.001f, 0.09f, 0.2f, 0.05f);
                mix.Add(tom, t0 + 3 * beat + i * beat / 4, 0.22f);
            }
        }
    }

    /// <summary>
    /// One melody line per bar as (beat, midi note, beats) triples: a four-bar motif stated, repeated with a
    /// changed ending, then a contrasting answer — recognisable, not random noodling.
    /// </summary>
    private static float[][] MakeMelody(Chord[] bars, Noise noise)
    {
        // Note onsets in beats. Each row must start at 0, rise and stay below 4, because a note's
        // length is the gap to the next onset or to the bar's end.
        float[][] rhythms =
        [
            [0, 1, 1.5f, 2, 3],
            [0, 0.5f, 1, 2, 2.5f, 3],
            [0, 1, 2, 2.5f, 3, 3.5f],
            [0, 1.5f, 2, 3],
        ];
        var result = new float[bars.Length][];
        var motif = new List<int[]>();
        for (int b = 0; b < bars.Length; b++)
        {
            int phraseBar = b % 4;
            // Bars 4 to 6 of each eight replay the motif's first three bars; bar 7 is left out so
            // it gets a fresh ending.
            bool restate = b % 8 >= 4 && b % 8 != 7 && motif.Count > phraseBar;
            int[] degrees;
            float[] rhythm = rhythms[(b / 4 + phraseBar) % rhythms.Length];
            if (restate)
            {
                degrees = motif[phraseBar];
                rhythm = rhythms[phraseBar % rhythms.Length];
            }
            else
            {
                degrees = new int[rhythm.Length];
                int pos = noise.Below(3);
                for (int i = 0; i < rhythm.Length; i++)
                {
                    // A random walk of at most two degrees per note, kept within -1 to 5 so the
                    // tune stays in a narrow range.
                    pos = Math.Clamp(pos + noise.Below(5) - 2, -1, 5);
                    degrees[i] = pos;
                }

                if (b % 8 < 4)
                {
                    // The degrees were sized for the rhythm picked above, so the lengths can
                    // differ after this swap: bar 9 has 4 degrees for 6 onsets.
                    rhythm = rhythms[phraseBar % rhythms.Length];
                    if (motif.Count <= phraseBar)
                    {
                        motif.Add(degrees);
                    }
                }
            }

            var notes = new List<float>();
            for (int i = 0; i < rhythm.Length; i++)
            {
                float start = rhythm[i];
                float end = i + 1 < rhythm.Length ? rhythm[i + 1] : 4f;
                // When the degrees run out the last one repeats; only the bar's first note is
                // snapped to the chord.
                notes.AddRange([start, SnapToChord(bars[b], degrees[Math.Min(i, degrees.Length - 1)], i == 0), end - start]);
            }

            result[b] = notes.ToArray();
        }

        return result;
    }

    /// <summary>A scale degree above middle C; strong beats land on a tone of the bar's chord.</summary>
    private static float SnapToChord(Chord chord, int degree, bool strong)
    {
        // Integer division would turn -1 / 7 into 0, hence the separate case: degree -1 becomes
        // octave -1, index 6, and 72 - 12 + 11 = 71.
        int octave = degree < 0 ? -1 : degree / 7;
        int d = ((degree % 7) + 7) % 7;
        int note = 72 + octave * 12 + Major[d];
        if (!strong)
        {
            return note;
        }

        int best = note;
        int bestDistance = int.MaxValue;
        foreach (int tone in chord.Tones)
        {
            for (int o = -2; o <= 2; o++)
            {
                int candidate = tone + 12 * o;
                int distance = Math.Abs(candidate - note);
                // The strict comparison keeps the earlier tone on a tie, and 67 is the lowest
                // candidate accepted: over root 60 major, 74 is two away from both 72 and 76 and
                // becomes 72.
                if (distance < bestDistance && candidate >= 67)
                {
                    best = candidate;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }
}
