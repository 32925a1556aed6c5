/*
 * Builds each sound effect as an array of samples from a seed. The table All pairs a name with its
 * builder and a peak level. A builder makes a buffer of fixed length, layers tones and noise bands
 * into it, and sometimes low-passes the result. Layers take a start and a length in seconds, then
 * functions of the time since that start for pitch and loudness. Bell and Thump are shared layers
 * written into the caller's buffer, while RocketLoop computes its samples directly so that it can
 * loop.
 */
using static Quillora.ContentBaker.Sounds.Synth;

namespace Quillora.ContentBaker.Sounds;

/// <summary>The game's sound effects, each built from tones and noise. Gentle by design: nothing harsh, nothing that scolds.</summary>
internal static class Effects
{
    /// <summary>
    /// Samples per second for all the builders. No pitch can go above half of it, 11025 Hz.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>Name, builder and peak level in dBFS.</summary>
    public static readonly (string Name, Func<uint, float[]> Build, float PeakDb)[] All =
    [
        ("button", Button, -1f),
        ("balloon_pop", Pop, -1f),
        ("balloon_shake", Shake, -3f),
        ("card_flip", CardFlip, -3f),
        ("pair_found", PairFound, -1f),
        ("pair_not_found", PairNotFound, -6f),
        ("drop_right", DropRight, -1f),
        ("drop_wrong", DropWrong, -6f),
        ("fanfare_1", s => Fanfare(s, [60, 64, 67, 72], [60, 64, 67, 72, 76]), -1f),
        ("fanfare_2", s => Fanfare(s, [65, 69, 72, 77, 81], [65, 69, 72, 77]), -1f),
        ("picture_reveal", Reveal, -1f),
        ("star_pop", StarPop, -1f),
        ("ninja_slice", s => Slice(s, 600, 5000, 0.28f), -3f),
        ("ninja_slice_wrong", SliceWrong, -5f),
        ("basket_right", BasketRight, -1f),
        ("basket_wrong", BasketWrong, -6f),
        ("train_whistle", Whistle, -1f),
        ("rocket_loop", RocketLoop, -3f),
        ("chimney_puff", Puff, -4f),
        ("duck_squeak", Squeak, -5f),
        ("ball_bounce", Bounce, -6f),
    ];

    private static float[] Button(uint seed)
    {
        var b = Buffer(0.12f, Rate);
        // The pitch rises from 620 to 620 + 1800 * 0.12 = 836 Hz, with a very short noise click at
        // the front.
        Tone(b, Rate, 0, 0.12f, t => 620 + 1800 * t, t => Perc(t, 0.003f, 0.03f), 1f, 0.15f);
        NoiseBand(b, Rate, 0, 0.02f, seed, _ => 3000, t => 0.15f * Perc(t, 0.001f, 0.004f));
        return b;
    }

    private static float[] Pop(uint seed)
    {
        var b = Buffer(0.25f, Rate);
        // The band falls from 2500 to 1300 Hz in 0.08 s. It would reach zero at 0.167 s, so a
        // longer burst needs a gentler slope.
        NoiseBand(b, Rate, 0, 0.08f, seed, t => 2500 - 15000 * t, t => 1.4f * Perc(t, 0.001f, 0.012f), 0.9f);
        Tone(b, Rate, 0, 0.2f, t => 900 * MathF.Exp(-t * 18) + 180, t => 0.6f * Perc(t, 0.002f, 0.04f));
        return b;
    }

    private static float[] Shake(uint seed)
    {
        // A rubbery wobble: a low tone whose pitch and loudness sway a few times.
        var b = Buffer(0.6f, Rate);
        // Pitch, loudness and the noise below share the 9 Hz sway, so they move as one. The factor
        // (1 - t) narrows the pitch sway from 60 Hz to 24 Hz by the end.
        Tone(b, Rate, 0, 0.6f, t => 260 + 60 * MathF.Sin(Tau * 9 * t) * (1 - t), t => Asr(t, 0.02f, 0.2f, 0.6f) * (0.7f + 0.3f * MathF.Sin(Tau * 9 * t)), 1f, 0.35f, 0.1f);
        NoiseBand(b, Rate, 0, 0.6f, seed, t => 700 + 200 * MathF.Sin(Tau * 9 * t), t => 0.08f * Asr(t, 0.02f, 0.2f, 0.6f), 3f);
        return b;
    }

    private static float[] CardFlip(uint seed)
    {
        var b = Buffer(0.22f, Rate);
        NoiseBand(b, Rate, 0, 0.09f, seed, t => 1200 + 30000 * t, t => Asr(t, 0.03f, 0.05f, 0.09f), 1.5f);
        // The second swish falls from 3500 to 2500 Hz after the first has risen from 1200 to 3900.
        // Seed + 1 gives it noise of its own.
        NoiseBand(b, Rate, 0.1f, 0.1f, seed + 1, t => 3500 - 10000 * t, t => 0.8f * Perc(t, 0.002f, 0.02f), 1.5f);
        Tone(b, Rate, 0.1f, 0.08f, _ => 420, t => 0.25f * Perc(t, 0.002f, 0.02f));
        return b;
    }

    /// <summary>
    /// A struck bell from two partials: the note, and a quieter one at 2.76 times its pitch that
    /// dies away faster. That ratio is not a whole number, which gives the metallic colour. The
    /// start must lie inside the buffer.
    /// </summary>
    private static void Bell(float[] b, float start, float note, float gain, float decay = 0.35f)
    {
        var f = Midi(note);
        // The ring is cut to what is left of the buffer: in PairFound the last bell asks for 0.5 *
        // 6 = 3 s, but from 0.24 s only 0.76 s remain.
        Tone(b, Rate, start, Math.Min(decay * 6, b.Length / (float)Rate - start), _ => f, t => gain * Perc(t, 0.002f, decay), 1f, 0, 0, 0.12f);
        Tone(b, Rate, start, decay * 2, _ => f * 2.76f, t => gain * 0.2f * Perc(t, 0.001f, decay * 0.3f));
    }

    private static float[] PairFound(uint seed)
    {
        // Three rising notes, the second 7 and the third 12 semitones above the first.
        var b = Buffer(1.0f, Rate);
        Bell(b, 0, 76, 0.8f);
        Bell(b, 0.12f, 83, 0.8f);
        Bell(b, 0.24f, 88, 0.6f, 0.5f);
        return b;
    }

    private static float[] PairNotFound(uint seed)
    {
        // Two soft, low "hmm" notes: a shrug, not a buzzer.
        var b = Buffer(0.6f, Rate);
        Tone(b, Rate, 0, 0.25f, _ => Midi(67), t => Asr(t, 0.015f, 0.12f, 0.25f), 1f, 0.2f);
        // Starts 0.03 s before the first note ends, so the two run together, and sinks slightly in
        // pitch.
        Tone(b, Rate, 0.22f, 0.35f, t => Midi(64) * (1 - 0.02f * t), t => Asr(t, 0.015f, 0.2f, 0.35f), 1f, 0.2f);
        // Filtering comes after both notes, since a layer added later would keep its bright
        // overtones.
        LowPass(b, Rate, 1800);
        return b;
    }

    private static float[] DropRight(uint seed)
    {
        var b = Buffer(0.7f, Rate);
        float[] notes = [72, 76, 79, 84];
        // A major chord played upwards, one note every 0.06 s; the last starts at 0.18 s.
        for (var i = 0; i < notes.Length; i++) Bell(b, i * 0.06f, notes[i], 0.6f, 0.25f);
        return b;
    }

    private static float[] DropWrong(uint seed)
    {
        var b = Buffer(0.4f, Rate);
        // Slides down from 330 to 288 Hz, the opposite of DropRight's rising notes.
        Tone(b, Rate, 0, 0.35f, t => 330 - 120 * t, t => Perc(t, 0.004f, 0.09f), 1f, 0.3f, 0.05f);
        NoiseBand(b, Rate, 0, 0.05f, seed, _ => 500, t => 0.3f * Perc(t, 0.001f, 0.01f));
        LowPass(b, Rate, 1500);
        return b;
    }

    private static float[] Fanfare(uint seed, float[] run, float[] chord)
    {
        // Soft brass: a quick rising run, then a held major chord with a gentle swell and sparkle on top.
        var step = 0.11f;
        var hold = 1.3f;
        // Run, held chord and tail: four notes give 0.44 + 1.3 + 0.4 = 2.14 s. The chord sounds
        // for hold + 0.35, so it ends 0.05 s before the buffer does.
        var total = run.Length * step + hold + 0.4f;
        var b = Buffer(total, Rate);
        float[] brass = [1f, 0.5f, 0.3f, 0.18f, 0.1f, 0.06f];
        for (var i = 0; i < run.Length; i++)
        {
            var f = Midi(run[i]);
            // Each note lasts 1.6 steps and overlaps the next, which keeps the run smooth.
            Tone(b, Rate, i * step, step * 1.6f, _ => f, t => 0.5f * Asr(t, 0.01f, 0.08f, step * 1.6f), brass);
        }
        var at = run.Length * step;
        foreach (var n in chord)
        {
            var f = Midi(n);
            Tone(b, Rate, at, hold + 0.35f, t => f * (1 + 0.004f * MathF.Sin(Tau * 5 * t)), t => 0.3f * Asr(t, 0.03f, 0.6f, hold + 0.35f), brass);
        }
        // Six quiet bells cycle 12, 16 and 20 semitones above the chord's last note, so that note
        // should be its highest. For 76 they are 88, 92 and 96, twice.
        for (var i = 0; i < 6; i++) Bell(b, at + 0.05f + i * 0.12f, chord[^1] + 12 + (i % 3) * 4, 0.12f, 0.2f);
        LowPass(b, Rate, 4500);
        return b;
    }

    private static float[] Reveal(uint seed)
    {
        var b = Buffer(2.0f, Rate);
        float[] scale = [60, 64, 67, 71, 72, 76, 79, 83, 84, 88, 91];
        // Eleven bells climb 0.08 s apart, the last starting at 0.8 s, and ring on together under
        // a slow shimmer of noise.
        for (var i = 0; i < scale.Length; i++) Bell(b, i * 0.08f, scale[i], 0.35f, 0.4f);
        NoiseBand(b, Rate, 0, 1.8f, seed, t => 3000 + 2000 * t, t => 0.12f * Asr(t, 0.6f, 0.8f, 1.8f), 4f);
        return b;
    }

    private static float[] StarPop(uint seed)
    {
        var b = Buffer(0.6f, Rate);
        NoiseBand(b, Rate, 0, 0.05f, seed, _ => 2000, t => 0.6f * Perc(t, 0.001f, 0.01f));
        Bell(b, 0.01f, 91, 0.7f, 0.15f);
        Bell(b, 0.07f, 96, 0.5f, 0.2f);
        return b;
    }

    private static float[] Slice(uint seed, float from, float to, float length)
    {
        var b = Buffer(length + 0.05f, Rate);
        // Sweeps evenly between the two pitches, in either direction: 600 to 5000 rises, and
        // SliceWrong's 900 to 400 falls. Attack and release take 60 and 40 percent, so they fill
        // the length exactly.
        NoiseBand(b, Rate, 0, length, seed, t => from + (to - from) * (t / length), t => Asr(t, length * 0.6f, length * 0.4f, length), 2.5f);
        return b;
    }

    private static float[] SliceWrong(uint seed)
    {
        var b = Slice(seed, 900, 400, 0.25f);
        var thud = Buffer(0.35f, Rate);
        Tone(thud, Rate, 0.12f, 0.2f, t => 150 - 200 * t, t => 0.8f * Perc(t, 0.003f, 0.05f));
        var outb = new float[Math.Max(b.Length, thud.Length)];
        // The swish buffer is 0.30 s and the thud 0.35 s, so the sum runs to the longer one and
        // counts samples past an end as 0.
        for (var i = 0; i < outb.Length; i++) outb[i] = (i < b.Length ? b[i] : 0) + (i < thud.Length ? thud[i] : 0);
        return outb;
    }

    /// <summary>
    /// The landing shared by both basket sounds, so they differ only in what follows. It begins at
    /// the start of the buffer and lasts 0.18 s, with the pitch dropping from 240 to about 81 Hz.
    /// </summary>
    private static void Thump(float[] b, uint seed)
    {
        Tone(b, Rate, 0, 0.18f, t => 180 * MathF.Exp(-t * 12) + 60, t => Perc(t, 0.002f, 0.05f));
        NoiseBand(b, Rate, 0, 0.04f, seed, _ => 800, t => 0.4f * Perc(t, 0.001f, 0.008f));
    }

    private static float[] BasketRight(uint seed)
    {
        var b = Buffer(0.8f, Rate);
        Thump(b, seed);
        Bell(b, 0.08f, 79, 0.6f, 0.25f);
        Bell(b, 0.18f, 84, 0.6f, 0.35f);
        return b;
    }

    private static float[] BasketWrong(uint seed)
    {
        var b = Buffer(0.5f, Rate);
        Thump(b, seed);
        Tone(b, Rate, 0.08f, 0.3f, t => Midi(60) * (1 - 0.04f * t), t => 0.35f * Asr(t, 0.02f, 0.15f, 0.3f), 1f, 0.2f);
        // Runs last, so the thump is dulled as well as the note.
        LowPass(b, Rate, 1600);
        return b;
    }

    private static float[] Whistle(uint seed)
    {
        // A steam whistle: three chimes of a major chord with breath.
        var len = 1.3f;
        var b = Buffer(len + 0.1f, Rate);
        foreach (var n in new float[] { 69, 73, 76 })
        {
            var f = Midi(n);
            // The pitch starts 3 percent flat and reaches the note after 1/8 s, when t * 8 gets to
            // 1, like steam building up; a slight 6 Hz waver runs throughout.
            Tone(b, Rate, 0, len, t => f * (0.97f + 0.03f * Math.Min(1, t * 8)) * (1 + 0.003f * MathF.Sin(Tau * 6 * t)), t => 0.3f * Asr(t, 0.06f, 0.35f, len), 1f, 0.25f, 0.08f);
        }
        NoiseBand(b, Rate, 0, len, seed, _ => 1800, t => 0.25f * Asr(t, 0.05f, 0.4f, len), 2f);
        return b;
    }

    private static float[] RocketLoop(uint seed)
    {
        // A steady rumble that loops: filtered noise and a low hum, both periodic in the clip's length, filtered
        // around the circle so the end flows into the start.
        const float seconds = 2f;
        var n = (int)(seconds * Rate);
        var noise = new Noise(seed);
        var raw = new float[n];
        // The noise is drawn once and kept, because both passes below must filter the same
        // samples.
        for (var i = 0; i < n; i++) raw[i] = noise.Next();
        var b = new float[n];
        var lp = new Svf(Rate, 0.8f);
        var bp = new Svf(Rate, 1.5f);
        // The first pass only brings the filters to the state they have at the end of the clip;
        // the second overwrites its output. With one pass the filters would start from rest and
        // the seam would be heard.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var rumble = lp.Step(raw[i], 300).Low;
                var hiss = bp.Step(raw[i], 1400 + 300 * MathF.Sin(Tau * 2 * t / seconds)).Band;
                b[i] = 1.2f * rumble + 0.15f * hiss;
            }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Every sine must complete whole cycles in the clip: 8 for the loudness, 55 * 2 = 110
            // and 110 * 2 = 220 for the hum. Changing seconds or a pitch to give a fraction breaks
            // the loop.
            b[i] = b[i] * (0.85f + 0.15f * MathF.Sin(Tau * 8 * t / seconds)) + 0.25f * MathF.Sin(Tau * 55 * t) + 0.1f * MathF.Sin(Tau * 110 * t);
        }
        return b;
    }

    private static float[] Puff(uint seed)
    {
        var b = Buffer(0.35f, Rate);
        // The noise darkens from 900 to 450 Hz while it fades.
        NoiseBand(b, Rate, 0, 0.3f, seed, t => 900 - 1500 * t, t => Perc(t, 0.015f, 0.06f), 0.8f, lowpass: true);
        return b;
    }

    private static float[] Squeak(uint seed)
    {
        // A rubber duck squeezed: a reedy tone that rises, wavers and falls back, with the whistle of the air.
        const float len = 0.32f;
        var b = Buffer(len + 0.02f, Rate);
        // The half sine lifts the pitch from 950 to about 1600 Hz at 0.11 s and returns it at 0.23
        // s. Min holds it there; without it the sine would turn negative and pull the pitch below
        // 950.
        Tone(b, Rate, 0, len, t => 950 + 650 * MathF.Sin(MathF.PI * MathF.Min(1, t / len * 1.4f)) + 40 * MathF.Sin(Tau * 28 * t), t => Asr(t, 0.02f, 0.08f, len), 1f, 0, 0.45f, 0, 0.2f, 0, 0.08f);
        NoiseBand(b, Rate, 0, len, seed, t => 2600 + 800 * MathF.Sin(MathF.PI * t / len), t => 0.12f * Asr(t, 0.02f, 0.08f, len), 4f);
        return b;
    }

    private static float[] Bounce(uint seed)
    {
        // A soft rubbery thump on the grass.
        var b = Buffer(0.22f, Rate);
        // The pitch drops quickly from 215 Hz and settles near 95.
        Tone(b, Rate, 0, 0.2f, t => 95 + 120 * MathF.Exp(-t * 30), t => Perc(t, 0.002f, 0.05f), 1f, 0.3f);
        NoiseBand(b, Rate, 0, 0.05f, seed, _ => 500, t => 0.3f * Perc(t, 0.001f, 0.01f), 1f, lowpass: true);
        return b;
    }
}
