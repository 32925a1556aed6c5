using static Quillora.ContentBaker.Sounds.Synth;

namespace Quillora.ContentBaker.Sounds;

/// <summary>
/// Soft music loops: a melody over chords with a light beat. Every note is written around a circle of exactly
/// the loop's length (a tail that runs past the end continues at the start), and the echo runs around the same
/// circle, so the last sample flows into the first and the loop has no seam to fade.
/// </summary>
internal static class Music
{
    public const int Rate = 32000;

    public sealed record Track(string Name, int Bpm, int Root, int[][] Progression, int Sections, uint Seed);

    // Chords as semitones above the key's root.
    private static readonly int[] I = [0, 4, 7], IV = [5, 9, 12], V = [7, 11, 14], Vi = [9, 12, 16], Ii = [2, 5, 9], Iii = [4, 7, 11];

    public static readonly Track[] All =
    [
        new("sunny_meadow", 104, 60, [I, V, Vi, IV, I, V, IV, V], 4, 11),
        new("bubble_garden", 88, 65, [I, Vi, Ii, V, I, Iii, IV, V], 4, 23),
        new("little_parade", 112, 67, [I, IV, I, V, Vi, IV, Ii, V], 5, 37),
    ];

    public static float[] Render(Track tr)
    {
        var beat = (int)Math.Round(60.0 / tr.Bpm * Rate);
        var barLen = beat * 4;
        var bars = tr.Progression.Length * tr.Sections;
        var n = bars * barLen;
        var mix = new float[n];
        var melodyBus = new float[n];
        var rnd = new Noise(tr.Seed);
        var phrases = MakePhrases(tr, rnd);

        for (var bar = 0; bar < bars; bar++)
        {
            var section = bar / tr.Progression.Length;
            var chord = tr.Progression[bar % tr.Progression.Length];
            var at = bar * barLen;
            var quiet = section == tr.Sections - 2; // a softer section before the last, for shape
            foreach (var st in chord) Note(mix, at, barLen + beat / 2, Pad, Midi(tr.Root + st - 12), quiet ? 0.07f : 0.09f);
            var bassNote = tr.Root + chord[0] - 24;
            Note(mix, at, beat * 2, Bass, Midi(bassNote), 0.32f);
            Note(mix, at + beat * 2, beat * 2, Bass, Midi(bassNote + (bar % 2 == 0 ? 7 : 0)), 0.26f);
            if (!quiet)
                for (var b = 0; b < 4; b++)
                {
                    if (b % 2 == 0) Note(mix, at + b * beat, beat, Kick, 0, 0.3f);
                    Note(mix, at + b * beat + beat / 2, beat / 2, Shaker(tr.Seed + (uint)(bar * 8 + b)), 0, 0.05f);
                }
            // Chord tones arpeggiated softly on eighths.
            for (var e = 0; e < 8; e++)
            {
                var st = chord[(e * 2 + (e / 4)) % 3];
                Note(mix, at + e * beat / 2, beat, Pluck, Midi(tr.Root + st), quiet ? 0.05f : 0.08f);
            }
            var phrase = phrases[(bar / 2 + (section % 2 == 1 ? 4 : 0)) % phrases.Count];
            foreach (var (offset, length, note) in phrase.Where(p => p.Bar == bar % 2).Select(p => (p.Eighth * beat / 2, p.Eighths * beat / 2, p.Note)))
                Note(melodyBus, at + offset, length, quiet ? Pluck : Marimba, Midi(note), quiet ? 0.22f : 0.3f);
        }

        CircularEcho(melodyBus, beat * 3 / 4, 0.28f);
        for (var i = 0; i < n; i++) mix[i] += melodyBus[i];
        CircularLowPass(mix, 6000);
        return mix;
    }

    private sealed record MelodyNote(int Bar, int Eighth, int Eighths, int Note);

    /// <summary>Eight two-bar phrases: question and answer pairs with repeats, from the key's pentatonic scale.</summary>
    private static List<List<MelodyNote>> MakePhrases(Track tr, Noise rnd)
    {
        int[] penta = [0, 2, 4, 7, 9];
        var scale = new List<int>();
        for (var o = 0; o < 2; o++) foreach (var p in penta) scale.Add(tr.Root + 12 * o + p);
        scale.Add(tr.Root + 24);
        int[][] rhythms = [[2, 2, 2, 2], [1, 1, 2, 4], [3, 1, 2, 2], [2, 1, 1, 4], [4, 2, 2], [2, 2, 4], [1, 1, 1, 1, 4]];
        var motifs = new List<List<MelodyNote>>();
        for (var m = 0; m < 4; m++)
        {
            var ph = new List<MelodyNote>();
            var idx = 3 + rnd.Pick(4);
            for (var bar = 0; bar < 2; bar++)
            {
                var r = rhythms[rnd.Pick(rhythms.Length)];
                var pos = 0;
                foreach (var len in r)
                {
                    idx = Math.Clamp(idx + rnd.Pick(5) - 2, 0, scale.Count - 1);
                    var last = bar == 1 && pos + len >= 8;
                    var note = last ? (m % 2 == 1 ? tr.Root + 12 : tr.Root + 7 + 12 * (idx > 5 ? 1 : 0)) : scale[idx];
                    if (!(bar == 1 && pos == 6 && rnd.Next() > 0.3f)) ph.Add(new MelodyNote(bar, pos, len, note));
                    pos += len;
                }
            }
            motifs.Add(ph);
        }
        // A A' B A, then the same with the answers a step higher.
        static List<MelodyNote> Lift(List<MelodyNote> p, int by) => [.. p.Select(x => x with { Note = x.Note + by })];
        return [motifs[0], motifs[1], motifs[2], motifs[1], motifs[0], Lift(motifs[3], 0), motifs[2], motifs[3]];
    }

    private delegate float Instrument(float t, float freq, float length);

    private static float Pad(float t, float f, float len)
    {
        var env = Asr(t, 0.5f, 0.6f, len);
        var v = 0f;
        foreach (var d in new[] { 0.997f, 1f, 1.004f })
        {
            var p = Tau * f * d * t;
            v += MathF.Sin(p) + 0.2f * MathF.Sin(2 * p) + 0.08f * MathF.Sin(3 * p);
        }
        return env * v / 3f;
    }

    private static float Bass(float t, float f, float len) =>
        Asr(t, 0.01f, 0.08f, len) * MathF.Exp(-t * 1.5f) * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(2 * Tau * f * t));

    private static float Pluck(float t, float f, float len)
    {
        var p = Tau * f * t;
        return Asr(t, 0.004f, 0.05f, len) * MathF.Exp(-t * 5f) * (MathF.Sin(p) + 0.25f * MathF.Exp(-t * 8) * MathF.Sin(2 * p) + 0.08f * MathF.Sin(3 * p));
    }

    private static float Marimba(float t, float f, float len)
    {
        var p = Tau * f * t;
        return Asr(t, 0.003f, 0.06f, len + 0.3f) * (MathF.Exp(-t * 3.5f) * MathF.Sin(p) + 0.25f * MathF.Exp(-t * 22f) * MathF.Sin(3.93f * p));
    }

    private static float Kick(float t, float f, float len)
    {
        var phase = Tau * (50 * t + 70 / 25f * (1 - MathF.Exp(-25 * t)));
        return Asr(t, 0.002f, 0.02f, len) * MathF.Exp(-t * 14) * MathF.Sin(phase);
    }

    private static Instrument Shaker(uint seed)
    {
        var noise = new Noise(seed);
        var svf = new Svf(Rate, 0.9f);
        return (t, _, len) => Asr(t, 0.003f, 0.01f, len) * MathF.Exp(-t * 40) * svf.Step(noise.Next(), 7000).High;
    }

    /// <summary>Writes one note around the circle; the marimba's ring runs past its written length.</summary>
    private static void Note(float[] buf, int start, int length, Instrument inst, float freq, float gain)
    {
        var ring = inst == Marimba ? length + Rate / 2 : length;
        var len = length / (float)Rate;
        for (var i = 0; i < ring; i++)
        {
            var t = i / (float)Rate;
            buf[(start + i) % buf.Length] += gain * inst(t, freq, len);
        }
    }

    /// <summary>Feedback echo whose delay line wraps around the loop: run until the tails have settled.</summary>
    private static void CircularEcho(float[] buf, int delay, float feedback)
    {
        var dry = (float[])buf.Clone();
        var wet = new float[buf.Length];
        for (var pass = 0; pass < 6; pass++)
            for (var i = 0; i < buf.Length; i++)
            {
                var j = (i - delay + buf.Length) % buf.Length;
                wet[i] = feedback * (dry[j] + wet[j]);
            }
        for (var i = 0; i < buf.Length; i++) buf[i] = dry[i] + wet[i];
    }

    /// <summary>One-pole low-pass whose state carries over the loop point (two laps; the second is kept).</summary>
    private static void CircularLowPass(float[] buf, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / Rate);
        var y = 0f;
        for (var i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        for (var i = 0; i < buf.Length; i++) buf[i] = y += a * (buf[i] - y);
    }
}
