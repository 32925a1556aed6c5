namespace Quillora.ContentBaker.Sounds;

/// <summary>Small synthesis kit: oscillators, envelopes, seeded noise, filters, mixing. Buffers are mono float.</summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds, int rate) => new float[(int)MathF.Ceiling(seconds * rate)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack, then exponential decay to silence over the length.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, sustain, linear release ending at <paramref name="length"/>.</summary>
    public static float Asr(float t, float attack, float release, float length)
    {
        if (t < 0 || t > length) return 0;
        var a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        var r = release > 0 ? Math.Min(1f, (length - t) / release) : 1f;
        return Math.Min(a, r);
    }

    /// <summary>Raised-cosine fade from 1 to 0 over [start, end].</summary>
    public static float FadeOut(float t, float start, float end) =>
        t <= start ? 1 : t >= end ? 0 : 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - start) / (end - start));

    /// <summary>Adds a tone whose frequency follows <paramref name="freq"/>(t) with amplitude <paramref name="amp"/>(t) and harmonics.</summary>
    public static void Tone(float[] buf, int rate, float start, float length, Func<float, float> freq, Func<float, float> amp, params float[] harmonics)
    {
        if (harmonics.Length == 0) harmonics = [1f];
        var phase = 0.0;
        var s0 = (int)(start * rate);
        var n = (int)(length * rate);
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx >= buf.Length) break;
            var t = i / (float)rate;
            phase += freq(t) / rate;
            var p = (float)(phase - Math.Floor(phase)) * Tau;
            var v = 0f;
            for (var h = 0; h < harmonics.Length; h++)
                if (harmonics[h] != 0) v += harmonics[h] * MathF.Sin(p * (h + 1));
            if (idx >= 0) buf[idx] += v * amp(t);
        }
    }

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 23) - 1f;
        }

        public float Range(float lo, float hi) => lo + (Next() * 0.5f + 0.5f) * (hi - lo);

        public int Pick(int n) => Math.Min(n - 1, (int)((Next() * 0.5f + 0.5f) * n));
    }

    /// <summary>State-variable filter, run twice per sample so it stays stable up to high cutoffs.</summary>
    public sealed class Svf(int rate, float q = 0.7f)
    {
        private float low, band;

        public (float Low, float Band, float High) Step(float x, float cutoff)
        {
            var c = Math.Clamp(cutoff, 20f, rate * 0.35f);
            var f = 2f * MathF.Sin(MathF.PI * c / (2 * rate));
            var damp = 1f / q;
            var high = 0f;
            for (var k = 0; k < 2; k++)
            {
                low += f * band;
                high = x - low - damp * band;
                band += f * high;
            }
            return (low, band, high);
        }
    }

    /// <summary>Adds filtered noise: band-pass around <paramref name="centre"/>(t), shaped by <paramref name="amp"/>(t).</summary>
    public static void NoiseBand(float[] buf, int rate, float start, float length, uint seed, Func<float, float> centre, Func<float, float> amp, float q = 1.2f, bool lowpass = false)
    {
        var noise = new Noise(seed);
        var svf = new Svf(rate, q);
        var s0 = (int)(start * rate);
        var n = (int)(length * rate);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (float)rate;
            var o = svf.Step(noise.Next(), centre(t));
            buf[s0 + i] += (lowpass ? o.Low : o.Band) * amp(t);
        }
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] buf, int rate, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / rate);
        var y = 0f;
        for (var i = 0; i < buf.Length; i++) buf[i] = y += a * (buf[i] - y);
    }

    /// <summary>Scales so the highest peak is <paramref name="peak"/> (linear, e.g. 0.891 for -1 dBFS).</summary>
    public static void Normalize(float[] buf, float peak)
    {
        var max = 0f;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Short fade at both ends so a one-shot never starts or stops with a click.</summary>
    public static void Edges(float[] buf, int rate, float seconds = 0.004f)
    {
        var n = Math.Min(buf.Length / 2, (int)(seconds * rate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
    }

    public static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (var i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(buf[i] * 32767f), -32767, 32767);
        return pcm;
    }
}
