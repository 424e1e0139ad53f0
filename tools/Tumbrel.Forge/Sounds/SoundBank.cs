/*
 * Renders every sound id to a WAV file. Make passes each id to Render, which encodes a Music track
 * for the two loops and otherwise asks Effect for a recipe, and hands the bytes to the sink. A
 * recipe opens a non-looping Mix of fixed length, adds tones, bells and filtered noise with a
 * start in seconds and a gain, and lets Finish fade the edges and scale to a peak. Because that
 * scaling normalises first, only the ratios between a recipe's gains matter; anything placed past
 * the Mix's length is dropped.
 */
namespace Tumbrel.Forge.Sounds;

/// <summary>Every sound id the game plays, each a small recipe for the synthesiser.</summary>
public static class SoundBank
{
    /// <summary>
    /// Samples are generated and encoded with the same constant; if the two differed, the file
    /// would play at the wrong pitch and speed.
    /// </summary>
    public const int EffectRate = 44100;
    /// <summary>
    /// Half the effect rate halves the sample count of the long loops: 32 s takes 705,600 samples.
    /// It also limits them to content below 11,025 Hz.
    /// </summary>
    public const int MusicRate = 22050;

    /// <summary>The two background loops; every other id is a one-shot effect.</summary>
    public static readonly string[] MusicIds = ["bgmusic", "connectbg"];

    /// <summary>
    /// Each id is both the file name and the case label in Effect, so a new id needs a recipe there
    /// or Make throws.
    /// </summary>
    public static readonly string[] EffectIds =
    [
        "btn", "choose", "megre", "lock", "unlock", "freezon", "deleterow", "bomb", "coin2", "slotget", "slot1", "slot",
        "get", "coin", "win", "failed", "finger", "countdown", "readygo", "ready", "playerready", "pass",
    ];

    public static IEnumerable<string> AllIds => MusicIds.Concat(EffectIds);

    public static void Make(OutputSink sink)
    {
        foreach (string id in AllIds)
        {
            sink.Write(OutputSink.Resources + "sound/" + id + ".wav", Render(id));
        }
    }

    /// <summary>
    /// A new music id needs its own arm here; listing it in MusicIds alone sends it to Effect,
    /// which throws.
    /// </summary>
    public static byte[] Render(string id) => id switch
    {
        "bgmusic" => Wav.Encode(Music.Lobby(MusicRate), MusicRate),
        "connectbg" => Wav.Encode(Music.Online(MusicRate), MusicRate),
        _ => Wav.Encode(Effect(id), EffectRate),
    };

    private static float[] Effect(string id)
    {
        const int r = EffectRate;
        // Seeding from the id makes an effect's noise repeat on each run and keeps it independent
        // of the other effects; string.GetHashCode would vary between processes. For "get" the
        // steps are 17 * 31 + 103 = 630, then 19631, then 608677. Renaming an id changes its
        // noise.
        var noise = new Noise((uint)id.Aggregate(17, (h, ch) => h * 31 + ch));
        switch (id)
        {
            case "btn":
                {
                    var m = new Mix(r, 0.12f);
                    m.Add(Synth.Tone(r, Wave.Sine, 900, 620, 0.06f, 0.002f, 0.05f, 0.2f, 0.04f));
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.015f, noise, 0, 200), r, FilterKind.High, 3000, 3000), 0, 0.3f);
                    return m.Finish(0.7f);
                }

            case "choose":
                {
                    var m = new Mix(r, 0.14f);
                    m.Add(Synth.Tone(r, Wave.Triangle, 520, 880, 0.07f, 0.003f, 0.06f, 0.3f, 0.05f));
                    // Starts and ends an octave above the first tone but completes its glide
                    // sooner, in 0.05 s against 0.07 s.
                    m.Add(Synth.Tone(r, Wave.Sine, 1040, 1760, 0.05f, 0.002f, 0.04f, 0.2f, 0.04f), 0, 0.3f);
                    return m.Finish(0.6f);
                }

            case "megre":
                {
                    var m = new Mix(r, 0.6f);
                    m.Add(Synth.Bell(r, Synth.Midi(76), 0.45f, 2f, 1.4f), 0, 0.7f);
                    m.Add(Synth.Bell(r, Synth.Midi(83), 0.5f, 2f, 1.2f), 0.06f, 0.6f);
                    m.Add(Synth.Tone(r, Wave.Sine, 180, 90, 0.08f, 0.002f, 0.07f, 0.1f, 0.04f), 0, 0.6f);
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.3f, noise, 0.01f, 14), r, FilterKind.High, 6000, 9000), 0.03f, 0.08f);
                    return m.Finish(0.8f);
                }

            case "lock":
                {
                    var m = new Mix(r, 0.28f);
                    // Two clicks; the noise generator runs on between them, so their bursts are
                    // not identical.
                    foreach (float at in new[] { 0f, 0.07f })
                    {
                        m.Add(Synth.Tone(r, Wave.Square, 300, 180, 0.03f, 0.001f, 0.03f, 0.1f, 0.03f), at, 0.5f);
                        m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.04f, noise, 0, 90), r, FilterKind.Band, 2500, 1800, 2f), at, 0.7f);
                    }

                    m.Add(Synth.Bell(r, 1400, 0.15f, 1.41f, 1.5f), 0.07f, 0.15f);
                    return m.Finish(0.75f);
                }

            case "unlock":
                {
                    var m = new Mix(r, 0.2f);
                    m.Add(Synth.Tone(r, Wave.Triangle, 500, 1100, 0.09f, 0.004f, 0.08f, 0.2f, 0.05f), 0, 0.6f);
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.05f, noise, 0, 70), r, FilterKind.Band, 3000, 5000, 1.5f), 0, 0.5f);
                    return m.Finish(0.65f);
                }

            case "freezon":
                {
                    var m = new Mix(r, 1.1f);
                    float[] notes = [88, 91, 95, 100, 103];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        // A ratio of 3.01 instead of a whole 3 puts the FM partials slightly off
                        // the harmonics, which makes the bells shimmer. The last one starts at
                        // 0.24 s and ends at 0.94 s.
                        m.Add(Synth.Bell(r, Synth.Midi(notes[i]), 0.7f, 3.01f, 0.9f), i * 0.06f, 0.35f);
                    }

                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 1.0f, noise, 0.05f, 3.5f), r, FilterKind.Band, 9000, 1500, 1.2f), 0, 0.5f);
                    m.Add(Synth.Tone(r, Wave.Sine, Synth.Midi(64), Synth.Midi(64), 0.6f, 0.1f, 0.2f, 0.5f, 0.3f, 0.004f), 0, 0.2f);
                    return m.Finish(0.75f);
                }

            case "deleterow":
                {
                    var m = new Mix(r, 0.6f);
                    // The 0.12 s attack makes the noise swell instead of strike while the band
                    // climbs from 400 to 5000 Hz, giving a whoosh.
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.55f, noise, 0.12f, 6f), r, FilterKind.Band, 400, 5000, 1.4f), 0, 0.9f);
                    m.Add(Synth.Tone(r, Wave.Triangle, 220, 660, 0.35f, 0.05f, 0.2f, 0.5f, 0.15f), 0, 0.25f);
                    return m.Finish(0.7f);
                }

            case "bomb":
                {
                    var m = new Mix(r, 1.1f);
                    m.Add(Synth.Tone(r, Wave.Sine, 130, 38, 0.5f, 0.002f, 0.3f, 0.5f, 0.4f), 0, 1f);
                    // Closing the low-pass from 2500 to 200 Hz as the burst decays leaves a
                    // rumble; the gain may exceed 1 since Finish rescales the mix.
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 1.0f, noise, 0.002f, 5.5f), r, FilterKind.Low, 2500, 200), 0, 1.1f);
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.1f, noise, 0, 40), r, FilterKind.High, 2000, 2000), 0, 0.3f);
                    return m.Finish(0.85f);
                }

            case "coin2":
                {
                    var m = new Mix(r, 0.45f);
                    m.Add(Synth.Tone(r, Wave.Square, Synth.Midi(83), Synth.Midi(83), 0.07f, 0.002f, 0.05f, 0.5f, 0.05f), 0, 0.35f);
                    m.Add(Synth.Tone(r, Wave.Square, Synth.Midi(88), Synth.Midi(88), 0.2f, 0.002f, 0.1f, 0.4f, 0.15f), 0.07f, 0.35f);
                    m.Add(Synth.Bell(r, Synth.Midi(100), 0.3f, 1.5f, 0.8f), 0.07f, 0.15f);
                    return m.Finish(0.7f);
                }

            case "slotget":
                {
                    var m = new Mix(r, 0.95f);
                    float[] notes = [72, 76, 79, 84];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        // Only the fourth note is held, 0.35 s against 0.08 s; it starts at 0.27 s
                        // and is gone by 0.74 s.
                        m.Add(Synth.Tone(r, Wave.Square, Synth.Midi(notes[i]), Synth.Midi(notes[i]), i == 3 ? 0.35f : 0.08f, 0.003f, 0.06f, 0.6f, 0.12f), i * 0.09f, 0.28f);
                        m.Add(Synth.Bell(r, Synth.Midi(notes[i] + 12), 0.4f, 2f, 1f), i * 0.09f, 0.2f);
                    }

                    return m.Finish(0.75f);
                }

            case "slot1":
                {
                    var m = new Mix(r, 1.0f);
                    float at = 0;
                    for (int i = 0; i < 12; i++)
                    {
                        m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.025f, noise, 0, 150), r, FilterKind.Band, 1800 + i * 90, 1800 + i * 90, 3f), at, 0.8f);
                        m.Add(Synth.Tone(r, Wave.Triangle, 700 + i * 40, 600 + i * 40, 0.015f, 0.001f, 0.014f, 0.1f, 0.01f), at, 0.2f);
                        // The gaps shrink from 0.09 s to 0.046 s, so the ticks speed up; after
                        // twelve, the running start is 12 * 0.09 - 66 * 0.004 = 0.816 s.
                        at += 0.09f - i * 0.004f;
                    }

                    // Starts at 0.836 s and lasts 0.2 s, so the final 0.036 s of its release falls
                    // outside the 1 s mix; Finish's fade brings the cut to zero.
                    m.Add(Synth.Tone(r, Wave.Sine, 180, 120, 0.12f, 0.002f, 0.1f, 0.3f, 0.08f), at + 0.02f, 0.6f);
                    return m.Finish(0.7f);
                }

            case "slot":
                {
                    var m = new Mix(r, 1.3f);
                    for (int i = 0; i < 20; i++)
                    {
                        // Evenly spaced, unlike slot1: the last tick starts at 1.14 s, and the 1.3
                        // s mix has room for two more.
                        float at = i * 0.06f;
                        m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.02f, noise, 0, 180), r, FilterKind.Band, 2600, 2600, 4f), at, 0.7f);
                        m.Add(Synth.Tone(r, Wave.Sine, 1200, 1100, 0.012f, 0.001f, 0.011f, 0.1f, 0.01f), at, 0.15f);
                    }

                    return m.Finish(0.6f);
                }

            case "get":
                {
                    var m = new Mix(r, 1.1f);
                    float[] notes = [79, 83, 86, 91, 95];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        m.Add(Synth.Bell(r, Synth.Midi(notes[i]), 0.7f, 2f, 1.1f), i * 0.07f, 0.4f);
                    }

                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.8f, noise, 0.1f, 4f), r, FilterKind.High, 7000, 10000), 0.05f, 0.07f);
                    return m.Finish(0.75f);
                }

            case "coin":
                {
                    var m = new Mix(r, 0.5f);
                    m.Add(Synth.Bell(r, Synth.Midi(88), 0.45f, 1.41f, 1.2f), 0, 0.6f);
                    m.Add(Synth.Bell(r, Synth.Midi(95), 0.4f, 1.41f, 1.0f), 0.05f, 0.45f);
                    return m.Finish(0.7f);
                }

            case "win":
                {
                    var m = new Mix(r, 1.8f);
                    float[] run = [72, 76, 79, 84, 88];
                    for (int i = 0; i < run.Length; i++)
                    {
                        m.Add(Synth.Tone(r, Wave.Square, Synth.Midi(run[i]), Synth.Midi(run[i]), 0.09f, 0.004f, 0.06f, 0.6f, 0.1f), i * 0.1f, 0.22f);
                    }

                    // The chord enters at 0.5 s while the run's last note, begun at 0.4 s, sounds
                    // until 0.59 s, so no gap opens between them.
                    foreach (float note in new float[] { 72, 76, 79, 84 })
                    {
                        m.Add(Synth.Tone(r, Wave.Saw, Synth.Midi(note), Synth.Midi(note), 0.7f, 0.02f, 0.3f, 0.6f, 0.4f, 0.003f), 0.5f, 0.14f);
                        m.Add(Synth.Bell(r, Synth.Midi(note + 12), 1.1f, 2f, 0.8f), 0.5f, 0.12f);
                    }

                    m.Add(Synth.Tone(r, Wave.Sine, Synth.Midi(48), Synth.Midi(48), 0.7f, 0.01f, 0.3f, 0.6f, 0.4f), 0.5f, 0.4f);
                    return m.Finish(0.8f);
                }

            case "failed":
                {
                    var m = new Mix(r, 1.6f);
                    float[] run = [67, 66, 65];
                    for (int i = 0; i < run.Length; i++)
                    {
                        // Each note lasts 0.22 + 0.08 = 0.30 s but the next starts after 0.28 s,
                        // so the steps join without a gap.
                        m.Add(Synth.Tone(r, Wave.Triangle, Synth.Midi(run[i]), Synth.Midi(run[i]), 0.22f, 0.01f, 0.1f, 0.7f, 0.08f, 0.004f), i * 0.28f, 0.5f);
                    }

                    // Starts where a fourth step would, at 3 * 0.28 = 0.84 s, and slides down two
                    // semitones. Its release would end at 1.74 s; the 1.6 s mix cuts it and Finish
                    // fades the edge.
                    m.Add(Synth.Tone(r, Wave.Triangle, Synth.Midi(64), Synth.Midi(62), 0.6f, 0.01f, 0.3f, 0.6f, 0.3f, 0.01f), 0.84f, 0.55f);
                    m.Add(Synth.Tone(r, Wave.Sine, Synth.Midi(40), Synth.Midi(38), 0.6f, 0.01f, 0.3f, 0.6f, 0.3f), 0.84f, 0.5f);
                    return m.Finish(0.75f);
                }

            case "finger":
                {
                    var m = new Mix(r, 0.12f);
                    m.Add(Synth.Tone(r, Wave.Sine, 1300, 1000, 0.04f, 0.002f, 0.03f, 0.2f, 0.05f), 0, 0.8f);
                    return m.Finish(0.55f);
                }

            case "countdown":
                {
                    var m = new Mix(r, 0.3f);
                    m.Add(Synth.Tone(r, Wave.Square, 660, 660, 0.14f, 0.003f, 0.05f, 0.7f, 0.08f), 0, 0.6f);
                    return m.Finish(0.6f);
                }

            case "readygo":
                {
                    var m = new Mix(r, 0.7f);
                    // The notes share start 0, so this is one chord; an offset per note, as in
                    // win, would turn it into a run.
                    foreach (float note in new float[] { 76, 80, 83, 88 })
                    {
                        m.Add(Synth.Tone(r, Wave.Square, Synth.Midi(note), Synth.Midi(note), 0.4f, 0.003f, 0.1f, 0.6f, 0.2f), 0, 0.25f);
                    }

                    return m.Finish(0.7f);
                }

            case "ready":
                {
                    var m = new Mix(r, 0.35f);
                    m.Add(Synth.Tone(r, Wave.Triangle, Synth.Midi(79), Synth.Midi(79), 0.07f, 0.003f, 0.05f, 0.6f, 0.05f), 0, 0.6f);
                    // Begins 0.01 s after the first note's hold ends, seven semitones higher, and
                    // is held twice as long.
                    m.Add(Synth.Tone(r, Wave.Triangle, Synth.Midi(86), Synth.Midi(86), 0.14f, 0.003f, 0.08f, 0.5f, 0.1f), 0.08f, 0.6f);
                    return m.Finish(0.65f);
                }

            case "playerready":
                {
                    var m = new Mix(r, 0.2f);
                    m.Add(Synth.Tone(r, Wave.Sine, 400, 800, 0.05f, 0.002f, 0.05f, 0.3f, 0.06f), 0, 0.8f);
                    m.Add(Synth.Bell(r, 1600, 0.12f, 2f, 0.6f), 0.02f, 0.2f);
                    return m.Finish(0.55f);
                }

            case "pass":
                {
                    var m = new Mix(r, 0.4f);
                    // A q of 2 narrows the band, so the sweep from 800 to 6000 Hz is heard as a
                    // rising rush of air.
                    m.Add(Synth.Filter(Synth.NoiseBurst(r, 0.3f, noise, 0.08f, 8f), r, FilterKind.Band, 800, 6000, 2f), 0, 0.6f);
                    m.Add(Synth.Tone(r, Wave.Sine, 500, 1000, 0.18f, 0.01f, 0.15f, 0.4f, 0.1f), 0.03f, 0.4f);
                    return m.Finish(0.6f);
                }

            default:
                // Failing here stops the run instead of writing a silent file for an id that has
                // no recipe.
                throw new ArgumentException($"no recipe for sound {id}", nameof(id));
        }
    }
}
